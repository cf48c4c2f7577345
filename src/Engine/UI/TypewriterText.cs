namespace Breachline.Engine;

/// <summary>
/// Types a text out: <see cref="Play"/> puts the whole string into the text (laid out once, so words never
/// jump lines) and reveals one more character every <see cref="SecondsPerCharacter"/> (spaces and line
/// breaks count), in scaled game time, or in real time with <see cref="Unscaled"/> (dialogue over a
/// paused game). <see cref="Complete"/> shows the rest at once. <see cref="Finished"/> is raised once per
/// line, on the frame the last character shows (or when it is completed early). Disabling the component
/// pauses the typing where it is.
/// </summary>
public sealed class TypewriterText : Behaviour
{
    /// <summary>The text typed into; the one on this object when unset.</summary>
    public Text? Target;
    public float SecondsPerCharacter = 0.05f;
    public bool Unscaled;
    /// <summary>Raised when a line has been typed out.</summary>
    public readonly UiEvent Finished = new();

    /// <summary>True from <see cref="Play"/> until the line is typed out.</summary>
    public bool IsTyping { get; private set; }
    double elapsed;

    protected internal override void OnCloned(Component source, CloneMap map) => Finished.CopyPersistentFrom(((TypewriterText)source).Finished, map);

    Text? Resolve()
    {
        if (!Target.Exists()) Target = GetComponent<Text>();
        return Target.Exists() ? Target : null;
    }

    /// <summary>Starts typing <paramref name="value"/> from its first character.</summary>
    public void Play(string value)
    {
        var t = Resolve();
        if (t is null) return;
        t.Value = value ?? "";
        t.VisibleCharacters = 0;
        elapsed = 0;
        IsTyping = true;
        if (t.Value.Length == 0) Finish(t);
    }

    /// <summary>Shows the whole line now (and raises <see cref="Finished"/> if it was still typing).</summary>
    public void Complete()
    {
        var t = Resolve();
        if (t is null || !IsTyping) return;
        Finish(t);
    }

    protected override void Update()
    {
        if (!IsTyping) return;
        var t = Resolve();
        if (t is null) { IsTyping = false; return; }
        elapsed += Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        int length = t.Value.Length;
        int shown = SecondsPerCharacter <= 0f ? length : (int)Math.Min(length, Math.Floor(elapsed / SecondsPerCharacter + 1e-9));
        if (shown >= length) { Finish(t); return; }
        t.VisibleCharacters = shown;
    }

    void Finish(Text t)
    {
        t.VisibleCharacters = -1;
        IsTyping = false;
        Finished.Invoke();
    }
}
