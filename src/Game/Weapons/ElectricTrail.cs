using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>
/// The chain-lightning bolt's flickering line: a line of <see cref="trailLength"/> points that each frame
/// shift back by one, the newest point at the trail's own position plus a jitter of up to
/// <see cref="randomness"/>. While it rides on its bolt (<see cref="isActive"/>) it keeps to the bolt's
/// centre. Once its bolt lets go of it, it fades over 0.5 s after a further 0.5 s and is removed; a
/// trail whose newest point lies between x = −18 and x = 18 is removed at once instead (so near the middle
/// of a level a let-go trail vanishes on the spot and only farther out is the fade seen).
/// </summary>
public sealed class ElectricTrail : Behaviour
{
    public const float FadeDelay = 0.5f;
    public const float FadeSeconds = 0.5f;
    /// <summary>The band of x in which a let-go trail is removed at once.</summary>
    public const float RemoveBand = 18f;

    public LineRenderer? lineRenderer;
    public int trailLength = 20;
    public float randomness = 0.2f;
    Vector3[] positions = [];
    public bool isActive = true;
    bool removeOnce = true;
    Color startColor;
    bool colorKept;

    public ReadOnlySpan<Vector3> Positions => positions;
    public bool IsFading { get; private set; }

    protected override void Awake()
    {
        if (!lineRenderer.Exists()) lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer.Exists() && !colorKept)
        {
            startColor = lineRenderer.StartColor;
            colorKept = true;
        }
    }

    /// <summary>A trail shown again (a recycled copy) starts over: attached, whole, at full colour, every point here.</summary>
    protected override void OnEnable()
    {
        isActive = true;
        removeOnce = true;
        IsFading = false;
        if (lineRenderer.Exists() && colorKept)
        {
            lineRenderer.StartColor = startColor;
            lineRenderer.EndColor = lineRenderer.EndColor.WithAlpha(startColor.A);
        }
        Fill();
    }

    protected override void OnDisable()
    {
        if (GameObject.ActiveInHierarchy && !IsDestroyed) return;
        CancelInvoke(nameof(RemoveFx));
    }

    protected override void Start() => Fill();

    void Fill()
    {
        int n = Math.Max(2, trailLength);
        if (positions.Length != n) positions = new Vector3[n];
        var p = Transform.Position;
        for (int i = 0; i < n; i++) positions[i] = p;
        if (lineRenderer.Exists())
        {
            lineRenderer.PositionCount = n;
            lineRenderer.SetPositions(positions);
        }
    }

    protected override void Update()
    {
        if (isActive) Transform.LocalPosition = Vector3.Zero;
        else
        {
            if (removeOnce)
            {
                removeOnce = false;
                Invoke(nameof(RemoveFx), FadeDelay);
            }
            if (lineRenderer.Exists() && lineRenderer.PositionCount > 0)
            {
                float x = lineRenderer.GetPosition(0).X;
                if (x > -RemoveBand && x < RemoveBand)
                {
                    Remove();
                    return;
                }
            }
        }
        if (IsFading)
        {
            StepFade();
            if (!GameObject.ActiveSelf || IsDestroyed) return;
        }
        for (int i = positions.Length - 1; i > 0; i--) positions[i] = positions[i - 1];
        if (positions.Length > 0) positions[0] = Transform.Position + Random.InsideUnitSphere * randomness;
        if (lineRenderer.Exists()) lineRenderer.SetPositions(positions);
    }

    /// <summary>Starts the fade: over 0.5 s the line's colours lose their alpha, then the trail is removed.</summary>
    public void RemoveFx()
    {
        if (IsFading) return;
        IsFading = true;
        fadeElapsed = 0f;
    }

    // The fade runs in the frame step rather than a routine: a trail fading allocates nothing.
    float fadeElapsed;

    void StepFade()
    {
        fadeElapsed += Time.DeltaTime;
        if (lineRenderer.Exists())
        {
            var c = startColor.WithAlpha(MathF.Max(0f, 1f - fadeElapsed / FadeSeconds));
            lineRenderer.StartColor = c;
            lineRenderer.EndColor = c;
        }
        if (fadeElapsed >= FadeSeconds) Remove();
    }

    void Remove()
    {
        CancelInvoke(nameof(RemoveFx));
        FXManager.Remove(GameObject);
    }
}
