using System.Numerics;

namespace Breachline.Bot;

/// <summary>
/// The bot in a fight, through the pad as a person holds it: the left stick walks (toward the nearest
/// enemy over the walkable area, keeping its distance once in sight, sideways now and then), the right stick
/// aims at the target and fires, south rolls away from a shot about to hit or an enemy at arm's length,
/// east casts the skill when enemies are near, west throws a grenade at a group (or a big one) at throwing
/// distance. With nothing to fight it picks up what lies about, then walks to the goal it is given.
/// </summary>
public sealed class Fighter
{
    /// <summary>How far the bot shoots from (farther enemies are walked to).</summary>
    public const float FireRange = 15f;
    /// <summary>The grenade lands this far ahead (the throw's reach).</summary>
    public const float GrenadeReach = 5f;

    readonly BotInput input;
    readonly Rng rng;
    readonly Walker walker = new();
    float now;
    float lastRoll = -99f, lastSkill = -99f, lastGrenade = -99f, strafeUntil, unstickUntil;
    float strafeSign = 1f;
    Vector2 unstickDir;
    Vector3 progressFrom;
    float progressAt;
    bool wantedToMove;
    Vector2 lastAim;
    float aimSteady;

    public Fighter(BotInput input, Rng rng)
    {
        this.input = input;
        this.rng = rng;
    }

    /// <summary>What the fight did last (for the log and tests).</summary>
    public string Doing { get; private set; } = "";
    public int Rolls { get; private set; }
    public int Grenades { get; private set; }
    public int Skills { get; private set; }

    /// <summary>
    /// One frame of play. <paramref name="goal"/> is where to go once nothing is left to fight (a door, an
    /// exit), or null to stay.
    /// </summary>
    public void Step(Senses s, float dt, Vector3? goal)
    {
        now += dt;
        var me = s.PlayerPosition;
        int target = PickTarget(s);
        bool inSight = target >= 0 && s.Enemies[target].Distance <= FireRange && Sight(s, me, s.Enemies[target].Position);

        // Aim and fire.
        if (inSight)
        {
            var e = s.Enemies[target];
            var aim = Flat2(e.Position - me);
            input.Aim(Normal(aim));
            aimSteady = Vector2.Dot(Normal(aim), Normal(lastAim)) > 0.95f ? aimSteady + dt : 0f;
            lastAim = aim;
        }
        else
        {
            input.Aim(Vector2.Zero);
            aimSteady = 0f;
        }

        // Walk.
        var move = Vector2.Zero;
        Doing = "idle";
        if (target >= 0)
        {
            var e = s.Enemies[target];
            if (inSight)
            {
                move = Kite(s, e);
                Doing = "fight";
            }
            else
            {
                move = walker.Toward(s, e.Position, dt, 1f);
                Doing = "hunt";
            }
        }
        else if (NearestPickup(s) is { } pick)
        {
            move = walker.Toward(s, pick, dt, 0.1f);
            Doing = "pickup";
        }
        else if (goal is { } g)
        {
            move = walker.Toward(s, g, dt, 0.3f);
            Doing = "goal";
        }
        move = Unstick(s, move);
        move = AvoidWalls(s, move);

        // Dodge.
        if (Danger(s, out var away))
        {
            move = AvoidWalls(s, away);
            if (now - lastRoll > 0.6f && !input.Tapping(PadButton.South))
            {
                input.Tap(PadButton.South);
                lastRoll = now;
                Rolls++;
            }
            Doing = "dodge";
        }
        input.Move(move);

        // Skill and grenade.
        if (inSight && target >= 0)
        {
            var e = s.Enemies[target];
            int near = CountNear(s, me, 9f);
            if (near >= 1 && now - lastSkill > 1.5f && e.Distance < 10f)
            {
                input.Tap(PadButton.East);
                lastSkill = now;
                Skills++;
            }
            int grenades = s.Run?.grenadetotal ?? 0;
            bool group = CountNear(s, e.Position, 2.5f) >= 2;
            bool big = e.Boss || e.Health.maxhp >= 300f;
            if (grenades > 0 && (group || big) && e.Distance is > 3f and < 7f && aimSteady > 0.15f && now - lastGrenade > 3f)
            {
                input.Tap(PadButton.West);
                lastGrenade = now;
                Grenades++;
            }
        }
    }

    /// <summary>The nearest enemy in sight, else the nearest; -1 for none.</summary>
    static int PickTarget(Senses s)
    {
        int best = -1, bestSeen = -1;
        float d = float.MaxValue, dSeen = float.MaxValue;
        for (int i = 0; i < s.Enemies.Count; i++)
        {
            var e = s.Enemies[i];
            if (e.Distance < d) { d = e.Distance; best = i; }
            if (e.Distance < dSeen && e.Distance <= FireRange && Sight(s, s.PlayerPosition, e.Position)) { dSeen = e.Distance; bestSeen = i; }
        }
        return bestSeen >= 0 ? bestSeen : best;
    }

    /// <summary>Keeps a fighting distance from the target (farther from gunners), moving sideways as it shoots.</summary>
    Vector2 Kite(Senses s, SeenEnemy e)
    {
        var to = Flat2(e.Position - s.PlayerPosition);
        float d = to.Length();
        var dir = Normal(to);
        float want = e.Ranged ? 7f : 6f;
        float radial = d < want - 1.5f ? -1f : d > want + 2f ? 1f : 0f;
        // Melee enemies close in: back off harder when they are near.
        if (!e.Ranged && d < 3.5f) radial = -1.2f;
        if (now > strafeUntil)
        {
            strafeUntil = now + 1.2f + rng.Range(0f, 1.6f);
            strafeSign = rng.Range(0, 2) == 0 ? -1f : 1f;
        }
        var side = new Vector2(-dir.Y, dir.X) * strafeSign;
        // Outnumbered up close: back away from the crowd.
        var crowd = Vector2.Zero;
        for (int i = 0; i < s.Enemies.Count; i++)
        {
            var o = s.Enemies[i];
            if (o.Distance < 4f && o.Distance > 0.01f) crowd -= Flat2(o.Position - s.PlayerPosition) / (o.Distance * o.Distance);
        }
        var v = dir * radial + side * 0.7f + crowd * 2f;
        return v.LengthSquared() > 1e-6f ? Normal(v) : Vector2.Zero;
    }

    /// <summary>A shot about to hit, or a melee enemy at arm's length: the way to roll (away, sideways of a shot).</summary>
    static bool Danger(Senses s, out Vector2 away)
    {
        var me = s.PlayerPosition;
        for (int i = 0; i < s.Shots.Count; i++)
        {
            var shot = s.Shots[i];
            var v = Flat2(shot.Velocity);
            float speed2 = v.LengthSquared();
            if (speed2 < 1f) continue;
            var r = Flat2(me - shot.Position);
            float t = Vector2.Dot(r, v) / speed2;
            if (t < 0f || t > 0.35f) continue;
            var miss = r - v * t;
            if (miss.Length() > 0.8f) continue;
            var side = new Vector2(-v.Y, v.X);
            if (Vector2.Dot(side, miss) < 0f) side = -side;
            away = Normal(side);
            return true;
        }
        for (int i = 0; i < s.Enemies.Count; i++)
        {
            var e = s.Enemies[i];
            if (e.Ranged || e.Distance > 1.6f || e.Distance < 1e-3f) continue;
            away = Normal(Flat2(me - e.Position));
            return true;
        }
        away = default;
        return false;
    }

    static int CountNear(Senses s, Vector3 at, float radius)
    {
        int n = 0;
        for (int i = 0; i < s.Enemies.Count; i++)
            if (Flat2(s.Enemies[i].Position - at).Length() <= radius) n++;
        return n;
    }

    static Vector3? NearestPickup(Senses s)
    {
        Vector3? best = null;
        float d = 20f;
        foreach (var p in s.Pickups)
        {
            float dp = Flat2(p - s.PlayerPosition).Length();
            if (dp < d) { d = dp; best = p; }
        }
        return best;
    }

    /// <summary>
    /// A walk that makes no headway for a second and a half turns into a short walk in a random open
    /// direction (a corner caught the bot, or another body stands in the way).
    /// </summary>
    Vector2 Unstick(Senses s, Vector2 move)
    {
        if (now < unstickUntil) return unstickDir;
        bool moving = move.LengthSquared() > 0.01f;
        if (!moving || !wantedToMove)
        {
            progressFrom = s.PlayerPosition;
            progressAt = now;
            wantedToMove = moving;
            return move;
        }
        if (Flat2(s.PlayerPosition - progressFrom).Length() > 0.6f)
        {
            progressFrom = s.PlayerPosition;
            progressAt = now;
        }
        else if (now - progressAt > 1.5f)
        {
            float angle = rng.Range(0f, MathF.Tau);
            unstickDir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            unstickUntil = now + 0.6f;
            progressAt = now;
            walker.Forget();
            return unstickDir;
        }
        return move;
    }

    /// <summary>Turns a walk that would run into a wall along it instead (the nearest open heading).</summary>
    static Vector2 AvoidWalls(Senses s, Vector2 move)
    {
        if (s.Grid is null || move.LengthSquared() < 1e-4f) return move;
        var me = s.PlayerPosition;
        if (!s.Walkable(me)) return move; // off the area (against a wall): the walk itself gets out
        for (int k = 0; k < 7; k++)
        {
            float turn = (k + 1) / 2 * 0.5f * (k % 2 == 1 ? 1f : -1f); // 0, +0.5, -0.5, +1, -1 ... radians
            var d = Rotate(move, turn);
            if (s.Walkable(me + new Vector3(d.X, 0, d.Y) * 0.8f)) return d;
        }
        return move;
    }

    /// <summary>A straight line from the player to a point crosses no wall (samples of the walkable area, ends left out).</summary>
    internal static bool Sight(Senses s, Vector3 from, Vector3 to)
    {
        if (s.Grid is null) return true;
        var d = Flat2(to - from);
        float len = d.Length();
        if (len < 1.2f) return true;
        var step = d / len * 0.25f;
        int n = (int)((len - 1.0f) / 0.25f);
        var p = new Vector2(from.X, from.Z) + step * 2f;
        int blocked = 0;
        for (int i = 0; i < n; i++, p += step)
            if (!s.Grid.IsWalkable(new Vector3(p.X, from.Y, p.Y)) && ++blocked > 2) return false;
        return true;
    }

    static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);
    static Vector2 Normal(Vector2 v) => v.LengthSquared() > 1e-10f ? Vector2.Normalize(v) : Vector2.Zero;
}
