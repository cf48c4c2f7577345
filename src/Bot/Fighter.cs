using System.Numerics;
using Breachline.Game.Run;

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
    /// <summary>Share of the weapon's reach the bot shoots from (farther enemies are walked to).</summary>
    public const float ReachShare = 0.8f;
    /// <summary>The grenade lands this far ahead (the throw's reach).</summary>
    public const float GrenadeReach = 5f;
    /// <summary>Below this share of its health the bot makes for a pickup or an open exit instead of fighting on.</summary>
    public const float LeaveBelow = 0.5f;
    /// <summary>How much a step clear of a melee enemy goes straight back (against 1 to the side).</summary>
    public const float MeleeBack = 2f;
    /// <summary>Seconds from the press to the landing (the wind-up and the flight).</summary>
    public const float GrenadeLead = 1.5f;

    readonly BotInput input;
    readonly Rng rng;
    readonly Walker walker = new();
    float now;
    float lastRoll = -99f, lastSkill = -99f, lastGrenade = -99f, lastUse = -99f, strafeUntil, unstickUntil;
    object? huntTarget, fighting;
    float escapeStart, lastEscapeFrame = -99f, fightBackUntil = -99f;
    float huntCheckedAt;
    bool huntable;
    float strafeSign = 1f;
    Vector2 unstickDir;
    Vector3 progressFrom;
    float progressAt;
    bool wantedToMove;
    Vector2 lastAim, lastMove;
    float aimSteady;

    public Fighter(BotInput input, Rng rng)
    {
        this.input = input;
        this.rng = rng;
    }

    /// <summary>What the fight did last (for the log and tests).</summary>
    public string Doing { get; private set; } = "";

    /// <summary>A new scene: lets go of the old scene's enemies (only ever compared by identity).</summary>
    public void Forget() => huntTarget = fighting = null;
    public int Rolls { get; private set; }
    public int Grenades { get; private set; }
    public int Skills { get; private set; }
    public int Uses { get; private set; }

    /// <summary>
    /// One frame of play. <paramref name="goal"/> is where to go once nothing is left to fight (a door, an
    /// exit, a key), or null to stay.
    /// </summary>
    public void Step(Senses s, float dt, Goal? goal)
    {
        now += dt;
        var me = s.PlayerPosition;
        int target = PickTarget(s, fighting);
        // Once fighting a target, it stays the fight a little past the reach (no flicker between fighting and hunting).
        float reach = target >= 0 && ReferenceEquals(s.Enemies[target].Health, fighting) ? s.FireRange * 1.15f : s.FireRange;
        bool inSight = target >= 0 && s.Enemies[target].Distance <= reach && Sight(s, me, s.Enemies[target].Position);
        fighting = inSight ? s.Enemies[target].Health : null;
        // An enemy out of sight is hunted only while a walk reaches it (one behind a shut door is left alone).
        if (target >= 0 && !inSight && !Huntable(s, s.Enemies[target])) target = -1;

        // Badly hurt with a way out open or a pickup about: run for it (a shooter walks at half speed) rather
        // than fight it out.
        bool hurt = s.Player.Exists() && s.Player.CurrentHp < LeaveBelow * s.Player.MaxHp;
        bool escape = hurt && goal is { IsRefuge: true } && EscapeAllowed();
        if (escape) inSight = false;

        // Aim and fire: at the target, else at a thing to shoot (a hint board) once it is in sight.
        Vector3? aimAt = inSight ? s.Enemies[target].Position
            : target < 0 && goal?.Shoot is { } board && Sight(s, me, board) && Flat2(board - me).Length() < s.FireRange ? board : null;
        if (aimAt is { } a)
        {
            var aim = Normal(Flat2(a - me));
            aimSteady = Vector2.Dot(aim, lastAim) > 0.95f ? aimSteady + dt : 0f;
            lastAim = aim;
            input.Aim(aim);
        }
        else
        {
            input.Aim(Vector2.Zero);
            aimSteady = 0f;
        }

        // Walk.
        var move = Vector2.Zero;
        Doing = "idle";
        if (target >= 0 && !escape)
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
        else if (goal is { } g)
        {
            move = walker.Toward(s, g.Walk, dt, g.Arrive);
            Doing = escape ? "escape" : g.What;
            if (g.Interact && Flat2(g.Walk - me).Length() < g.Arrive + 0.8f && now - lastUse > 0.5f)
            {
                input.Tap(PadButton.North);
                lastUse = now;
                Uses++;
            }
        }
        move = AvoidWalls(s, move);

        // Dodge.
        if (Danger(s, out var away, out bool rollNeeded))
        {
            move = Heading(s, target >= 0 ? s.Enemies[target].Position : me, away, 6f);
            if (rollNeeded && RollReady(s) && RollLands(s, move) && now - lastRoll > 0.6f && !input.Tapping(PadButton.South))
            {
                input.Tap(PadButton.South);
                lastRoll = now;
                Rolls++;
            }
            Doing = "dodge";
        }
        // Last, so a step out of danger that makes no headway (pressed against something solid) gets out too.
        if (!input.Tapping(PadButton.South)) move = Unstick(s, move);
        input.Move(move);

        // Skill and grenade.
        if (inSight && target >= 0)
        {
            var e = s.Enemies[target];
            // The cast holds the character still (Vincent's for 2 s): only with no enemy near enough to
            // close in meanwhile, and not just after a use press (a door's walk would put the cast off to
            // its end, inside the room with its enemies on the way).
            bool cast = CloseSkill(s)
                ? SlamNow(s)
                : CountNear(s, me, 8f) == 0 && NearestMelee(s) > SkillClearance(s) && e.Distance < 12f;
            if (cast && now - lastSkill > 5f && now - lastUse > UseSettles)
            {
                input.Tap(PadButton.East);
                lastSkill = now;
                Skills++;
            }
            // A grenade lands its reach ahead a moment after the press: thrown when the target will be
            // there by then (with company, or big), and never with a melee enemy near (the throw holds the character).
            int grenades = s.Run.Exists() ? s.Run.grenadetotal : 0;
            var landing = me + new Vector3(lastAim.X, 0f, lastAim.Y) * GrenadeReach;
            var then = e.Position + Senses.Flat(e.Velocity) * GrenadeLead;
            bool onTarget = Flat2(then - landing).Length() < 1.8f;
            bool group = CountNear(s, then, 3f) >= 2;
            bool big = e.Boss || e.Health.maxhp >= 300f;
            if (grenades > 0 && (group || big) && onTarget && NearestMelee(s) > ThrowClearance(s) && aimSteady > 0.15f && now - lastGrenade > 3f
                && now - lastUse > UseSettles)
            {
                input.Tap(PadButton.West);
                lastGrenade = now;
                Grenades++;
            }
        }
    }

    /// <summary>Seconds after a use press before a cast or a throw (a door walks the character in 0.5 s after its press).</summary>
    public const float UseSettles = 1.5f;
    /// <summary>How fast an enemy is taken to close in while the cast holds the character (a melee fighter chases at 5 m/s).</summary>
    public const float ClosingSpeed = 5f;

    /// <summary>
    /// Seconds the character's skill holds it still: the wait before the skill object and the recovery
    /// after (the character table's timings), and at least the cast's own second.
    /// </summary>
    public static float SkillHold(Senses s) =>
        MathF.Max(HoldAtLeast, Characters.Find(s.Player.Exists() ? s.Player.character : null) is { } c ? c.SkillWait + c.ControlBack : 1f);

    /// <summary>Seconds the throw holds the character: its recovery, and at least the second of the throw itself.</summary>
    public static float ThrowHold(Senses s) =>
        MathF.Max(HoldAtLeast, Characters.Find(s.Player.Exists() ? s.Player.character : null)?.ControlBack ?? 1f);

    /// <summary>A throw or a cast holds every character at least this long (the throw's and the cast's own second), whatever its recovery.</summary>
    public const float HoldAtLeast = 1f;

    /// <summary>No melee enemy may be nearer than this for a cast (it could reach the character meanwhile: 7 m, Vincent's 2 s hold 12 m); no enemy at all within 8 m.</summary>
    public static float SkillClearance(Senses s) => 2f + ClosingSpeed * SkillHold(s);

    /// <summary>No melee enemy may be nearer than this for a throw (7 m for every character).</summary>
    public static float ThrowClearance(Senses s) => MathF.Max(3.5f, 2f + ClosingSpeed * ThrowHold(s));

    /// <summary>Lucas's skill is a shock wave round him (3.5 m) that knocks enemies down for 3 s: cast among them, not away from them.</summary>
    internal static bool CloseSkill(Senses s) => s.Player.Exists() && s.Player.character == "Lucas";

    /// <summary>The wave's reach, a little short of its 3.5 m (it comes half a second after the press).</summary>
    public const float SlamReach = 3f;

    /// <summary>
    /// The moment for the shock wave: melee enemies within its reach (two, or one with the bot below half its
    /// health: the wave cools down for two minutes), and none in the middle of a swing at arm's length (its blow
    /// would land before the wave).
    /// </summary>
    internal static bool SlamNow(Senses s)
    {
        int near = 0;
        for (int i = 0; i < s.Enemies.Count; i++)
        {
            var e = s.Enemies[i];
            if (e.Ranged || e.Distance > SlamReach) continue;
            if (e.Health.AI is { IsAttacking: true } && e.Distance < 1.8f) return false;
            near++;
        }
        bool hurt = s.Player.Exists() && s.Player.CurrentHp < LeaveBelow * s.Player.MaxHp;
        return near >= 2 || (near >= 1 && hurt);
    }

    static float NearestMelee(Senses s)
    {
        float d = float.MaxValue;
        for (int i = 0; i < s.Enemies.Count; i++)
            if (!s.Enemies[i].Ranged && s.Enemies[i].Distance < d) d = s.Enemies[i].Distance;
        return d;
    }

    /// <summary>
    /// A run for a refuge lasts at most <see cref="EscapeSeconds"/>; one that has not got there by then (the
    /// way is blocked, the enemies keep up) gives way to fighting for <see cref="FightBackSeconds"/>.
    /// </summary>
    bool EscapeAllowed()
    {
        if (now - lastEscapeFrame > 0.5f) escapeStart = now; // a new run
        lastEscapeFrame = now;
        if (now < fightBackUntil) return false;
        if (now - escapeStart <= EscapeSeconds) return true;
        fightBackUntil = now + FightBackSeconds;
        return false;
    }

    public const float EscapeSeconds = 6f, FightBackSeconds = 10f;

    /// <summary>A walk reaches the enemy (asked again twice a second, or when the target changes).</summary>
    bool Huntable(Senses s, SeenEnemy e)
    {
        if (!ReferenceEquals(e.Health, huntTarget) || now - huntCheckedAt > 0.5f)
        {
            huntTarget = e.Health;
            huntCheckedAt = now;
            huntable = walker.CanReach(s, e.Position, 2f);
        }
        return huntable;
    }

    /// <summary>The nearest enemy in sight, else the nearest; -1 for none.</summary>
    static int PickTarget(Senses s, object? fighting)
    {
        // The enemy being fought stays the target while it is in sight a little past the reach.
        for (int i = 0; i < s.Enemies.Count; i++)
            if (ReferenceEquals(s.Enemies[i].Health, fighting) && s.Enemies[i].Distance <= s.FireRange * 1.15f
                && Sight(s, s.PlayerPosition, s.Enemies[i].Position))
                return i;
        int best = -1, bestSeen = -1;
        float d = float.MaxValue, dSeen = float.MaxValue;
        for (int i = 0; i < s.Enemies.Count; i++)
        {
            var e = s.Enemies[i];
            if (e.Distance < d) { d = e.Distance; best = i; }
            if (e.Distance < dSeen && e.Distance <= s.FireRange && Sight(s, s.PlayerPosition, e.Position)) { dSeen = e.Distance; bestSeen = i; }
        }
        return bestSeen >= 0 ? bestSeen : best;
    }

    /// <summary>
    /// Where to step while shooting: of 16 headings, the one whose point 1.5 m on is open (walkable on the
    /// way) and best placed: far from melee enemies (they hurt up close), near 7 m from gunners, with room
    /// around it (a corner is a trap), the target still in sight, and not far off the last heading (no
    /// jitter). The side it circles to changes now and then.
    /// </summary>
    Vector2 Kite(Senses s, SeenEnemy target)
    {
        var me = s.PlayerPosition;
        if (now > strafeUntil)
        {
            strafeUntil = now + 1.2f + rng.Range(0f, 1.6f);
            strafeSign = rng.Range(0, 2) == 0 ? -1f : 1f;
        }
        var toTarget = Normal(Flat2(target.Position - me));
        var circle = new Vector2(-toTarget.Y, toTarget.X) * strafeSign;
        return Heading(s, target.Position, circle, 1.2f);
    }

    /// <summary>
    /// The best of 16 headings whose point 1.5 m on is open: far from melee enemies, near 7 m from gunners,
    /// with room around, the target still in sight, along <paramref name="preferred"/> (by its weight) and
    /// near the last heading.
    /// </summary>
    internal Vector2 Heading(Senses s, Vector3 target, Vector2 preferred, float weight)
    {
        var me = s.PlayerPosition;
        // The distance to keep: 7 m, or less with a short-reaching weapon (the target must stay in reach).
        float keep = MathF.Min(7f, s.FireRange * 0.8f);
        bool inClearance = s.Grid is not null && s.Grid.IsWalkable(me) && !s.Walkable(me);
        float best = float.NegativeInfinity;
        var bestDir = Vector2.Zero;
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.Tau / 16f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var step = new Vector3(d.X, 0f, d.Y);
            var p = me + step * 1.5f;
            // From within a shut door's clearance (a roll carried it there) the near point is in it too for
            // most headings: only where the step ends counts then, or no heading is open and the bot stands
            // in the doorway.
            if ((!inClearance && !s.Walkable(me + step * 0.6f)) || !s.Walkable(p)) continue;
            float score = 0f;
            for (int i = 0; i < s.Enemies.Count; i++)
            {
                var e = s.Enemies[i];
                float dist = Flat2(e.Position - p).Length();
                if (e.Ranged) score -= 0.6f * MathF.Abs(dist - keep);
                else score += 1.5f * MathF.Min(dist, keep) - (dist < 2.5f ? 6f : 0f);
            }
            score += 0.6f * Openness(s, p);
            score += weight * Vector2.Dot(d, preferred) + 1.0f * Vector2.Dot(d, lastMove);
            if (!Sight(s, p, target)) score -= 3f;
            else if (!ClearShot(s, p, target)) score -= 1f;
            if (score > best) { best = score; bestDir = d; }
        }
        lastMove = bestDir;
        return bestDir;
    }

    /// <summary>Open floor around a point: walkable samples of a ring 2 m round it (0..8).</summary>
    static float Openness(Senses s, Vector3 p)
    {
        int n = 0;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            if (s.Walkable(p + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 2f)) n++;
        }
        return n;
    }

    /// <summary>
    /// A roll along <paramref name="move"/> ends on open floor, clear of shut doors: it carries the character
    /// its speed times its length (Vincent 3.2 m), farther than a step looks ahead, and one into a doorway
    /// leaves it against the shut leaves.
    /// </summary>
    internal static bool RollLands(Senses s, Vector2 move)
    {
        if (!s.Player.Exists() || move.LengthSquared() < 1e-4f) return true;
        float length = s.Player.RollSpeedValue * s.Player.RollDurationTime;
        var d = new Vector3(move.X, 0f, move.Y) * (1f / move.Length());
        var me = s.PlayerPosition;
        return s.Walkable(me + d * (length * 0.5f)) && s.Walkable(me + d * length);
    }

    /// <summary>The roll's button shows no cooldown (the HUD's fill is empty) and no roll is under way.</summary>
    static bool RollReady(Senses s) => s.Player.Exists() && s.Player.RollCooldownFill <= 0f && !s.Player.IsRolling;

    /// <summary>
    /// A shot about to hit, or a melee enemy at arm's length: the way to step (away, sideways of a shot), and
    /// whether a roll is called for (a shot, a swing under way, an enemy all but touching).
    /// </summary>
    bool Danger(Senses s, out Vector2 away, out bool roll)
    {
        roll = true;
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
            if (e.Ranged || e.Distance < 1e-3f) continue;
            bool swinging = e.Health.AI is { IsAttacking: true };
            if (e.Distance > (swinging ? 2.5f : 1.6f)) continue;
            // Out of the swing's path: away and to the side (its blow lands in front of it).
            var back = Normal(Flat2(me - e.Position));
            away = Normal(back * MeleeBack + new Vector2(-back.Y, back.X) * strafeSign);
            roll = swinging || e.Distance < 1.0f;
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

    /// <summary>
    /// A walk that makes no headway (<see cref="UnstickRoom"/> in <see cref="UnstickAfter"/>) turns into a
    /// short walk in a random open direction (a corner caught the bot, another body stands in the way, or a
    /// solid part its walkable area does not know of, such as an exit gate's pillar). Even a shooter's crawl
    /// (1.5 m/s) covers a metre in that time.
    /// </summary>
    public const float UnstickAfter = 0.8f, UnstickRoom = 0.3f;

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
        if (Flat2(s.PlayerPosition - progressFrom).Length() > UnstickRoom)
        {
            progressFrom = s.PlayerPosition;
            progressAt = now;
        }
        else if (now - progressAt > UnstickAfter)
        {
            // Anywhere but on into what holds it: within a right angle of straight back.
            float angle = MathF.Atan2(move.Y, move.X) + MathF.PI + rng.Range(-MathF.PI / 2f, MathF.PI / 2f);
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

    /// <summary>Half the width of the lane a shot needs: the gun is held to one side and the bullets spread a little.</summary>
    public const float ShotLane = 0.3f;

    /// <summary>
    /// A shot from the point would fly clear: the straight line and the two beside it (<see cref="ShotLane"/>
    /// to either side) stay on the walkable area all the way, bar the ends. Stricter than <see cref="Sight"/>,
    /// whose slack lets a line graze a pillar's corner, where the bullets from the gun at the side hit the
    /// pillar instead (a boss standing by a pillar took a fraction of the shots fired at it so).
    /// </summary>
    internal static bool ClearShot(Senses s, Vector3 from, Vector3 to)
    {
        if (s.Grid is null) return true;
        var d = Flat2(to - from);
        float len = d.Length();
        if (len < 1.2f) return true;
        var along = d / len;
        var side = new Vector2(-along.Y, along.X) * ShotLane;
        for (int lane = -1; lane <= 1; lane++)
        {
            var a = new Vector2(from.X, from.Z) + side * lane;
            var step = along * 0.25f;
            int n = (int)((len - 1.0f) / 0.25f);
            var p = a + step * 2f;
            for (int i = 0; i < n; i++, p += step)
                if (!s.Grid.IsWalkable(new Vector3(p.X, from.Y, p.Y))) return false;
        }
        return true;
    }

    static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);
    static Vector2 Normal(Vector2 v) => v.LengthSquared() > 1e-10f ? Vector2.Normalize(v) : Vector2.Zero;
}
