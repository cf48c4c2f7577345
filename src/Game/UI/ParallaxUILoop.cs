using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.UI;

/// <summary>One drifting layer of <see cref="ParallaxUILoop"/>.</summary>
public sealed class ParallaxElement
{
    public RectTransform? uiElement;
    public float speedMin = 10f;
    public float speedMax = 30f;
    public bool moveHorizontally = true;
    public bool moveVertically = true;
    public Vector2 startPos;
    public Vector2 targetPos;
    public Vector2 moveDirection;
    public float speed;
    public bool returning;
}

/// <summary>
/// Drifting background layers: each drifts in a random direction inside ±<c>moveRange</c> of its start;
/// near the edge of the range it heads back to its start at <c>returnSpeedMultiplier</c> × its speed, and
/// close to the start it picks a new speed and direction.
/// </summary>
public sealed class ParallaxUILoop : Behaviour
{
    public List<ParallaxElement> elements = new();
    public Vector2 moveRange = new(100f, 100f);
    public float returnSpeedMultiplier = 2f;
    public float resetThreshold = 5f;

    protected override void Start()
    {
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e is null) continue;
            if (e.uiElement.Exists()) e.startPos = e.uiElement.AnchoredPosition;
            e.speed = Random.Range(e.speedMin, e.speedMax);
            SetRandomDirection(e);
            e.returning = false;
            e.targetPos = e.startPos + e.moveDirection * moveRange;
        }
    }

    public void SetRandomDirection(ParallaxElement element)
    {
        float x = element.moveHorizontally ? Random.Range(-1f, 1f) : 0f;
        float y = element.moveVertically ? Random.Range(-1f, 1f) : 0f;
        var d = new Vector2(x, y);
        float len = d.Length();
        element.moveDirection = len > 0.00001f ? d / len : Vector2.Zero;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float edge = moveRange.Length() - resetThreshold;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e is null || !e.uiElement.Exists()) continue;
            var pos = e.uiElement.AnchoredPosition;
            var step = e.moveDirection * e.speed * dt;
            // On the way back, a long frame must not carry the layer past its start (it would then drift
            // off in the return direction for good, since a returning layer never turns again).
            if (e.returning && step.LengthSquared() >= Vector2.DistanceSquared(pos, e.startPos)) step = e.startPos - pos;
            var next = pos + step;
            next.X = Math.Clamp(next.X, e.startPos.X - moveRange.X, e.startPos.X + moveRange.X);
            next.Y = Math.Clamp(next.Y, e.startPos.Y - moveRange.Y, e.startPos.Y + moveRange.Y);

            float dist = Vector2.Distance(next, e.startPos);
            if (!e.returning && dist >= edge)
            {
                e.returning = true;
                var back = e.startPos - pos;
                float len = back.Length();
                e.moveDirection = len > 0.00001f ? back / len : Vector2.Zero;
                e.speed *= returnSpeedMultiplier;
            }
            if (e.returning && dist < resetThreshold)
            {
                e.returning = false;
                e.speed = Random.Range(e.speedMin, e.speedMax);
                SetRandomDirection(e);
            }
            e.uiElement.AnchoredPosition = next;
        }
    }
}
