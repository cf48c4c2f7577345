/*
 * Builds a panel of sandbox widgets in code and wires them to tweens and sounds. SandboxUi.Add
 * lays out the canvas, makes two audio sources, then attaches a SandboxUiPanel and hands it the
 * parts it drives. The panel's Start checks those parts, starts the banner's entrance and puts a
 * listener on each control; after that the work happens in those callbacks, while Update only
 * watches for Tab. The toggle and the sound button share one music source, so each allows for what
 * the other left in it.
 */
using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The UI corner of the sandbox: a panel on the right side of the screen with a tweened banner, a master
/// volume slider, a music toggle, a bounce button, a cooldown button driving a radial fill, and a button
/// that plays each synthesised sound in turn.
/// </summary>
public static class SandboxUi
{
    static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.86f);
    static readonly Color Gold = Color.FromHex(0xE8B83A);
    static readonly Color Steel = Color.FromHex(0x3C4658);
    static readonly Color Light = Color.FromHex(0xE6E9EF);
    static readonly Color Teal = Color.FromHex(0x3FB8AF);

    public static void Add(World world)
    {
        var canvas = Ui.Canvas(world, "UI Canvas", sortOrder: 10);
        var round = Sprite.RoundedRect("panel", 64, 64, 14f);
        var disc = Sprite.Circle("disc", 128);
        var ring = Sprite.Ring("ring", 128, 14f);

        // The widgets below hang from the panel's top edge with a top pivot, so a y offset is the
        // distance down to a widget's own top. The last one starts at -745 and is 40 high, ending
        // at 785 of the panel's 820; a new row needs a taller panel.
        var panel = Ui.Image(canvas.Transform, "Panel", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(420f, 820f), PanelColor, round);
        var p = panel.Transform;
        var top = new Vector2(0.5f, 1f);

        Ui.Text(p, "Title", "UI sandbox (Tab hides)", top, new Vector2(0, -28), new Vector2(380, 44), 34f, TextAnchor.MiddleCenter, Light).Rect.Pivot = new Vector2(0.5f, 1f);

        var banner = Ui.Image(p, "Banner", top, new Vector2(0, -90), new Vector2(360, 70), Gold, round);
        banner.Rect.Pivot = new Vector2(0.5f, 1f);
        banner.RaycastTarget = false;
        Ui.Text(banner.Transform, "Label", "BREACHLINE", new Vector2(0.5f), Vector2.Zero, new Vector2(360, 70), 38f, TextAnchor.MiddleCenter, Steel);
        // The panel's Start looks this group up to fade the banner in; without it the banner still
        // drops, but does not fade.
        banner.GameObject.AddComponent<CanvasGroup>();

        var volumeLabel = Ui.Text(p, "Volume Label", "Master volume 100%", top, new Vector2(0, -190), new Vector2(360, 36), 26f, TextAnchor.MiddleLeft, Light);
        volumeLabel.Rect.Pivot = new Vector2(0.5f, 1f);
        var slider = Ui.Slider(p, "Volume", top, new Vector2(0, -240), new Vector2(360, 28), Steel, Teal, Light, 0f, 1f, 1f);
        slider.Rect().Pivot = new Vector2(0.5f, 1f);

        // Anchored and pivoted on the left, unlike its neighbours: 30 in from the edge lines it up
        // with the centred 360-wide rows, since (420 - 360) / 2 = 30.
        var toggle = Ui.Toggle(p, "Music", "Music", new Vector2(0f, 1f), new Vector2(30, -300), 52f, Steel, Teal);
        toggle.Rect().Pivot = new Vector2(0f, 1f);

        // The pair fills one 360-wide row: centres at -95 and 95 with a width of 170 cover
        // -180..-10 and 10..180, a gap of 20.
        var bounce = Ui.Button(p, "Bounce", "Bounce", top, new Vector2(-95, -385), new Vector2(170, 70), Steel, round);
        bounce.Rect().Pivot = new Vector2(0.5f, 1f);
        var cooldown = Ui.Button(p, "Cooldown", "Cooldown", top, new Vector2(95, -385), new Vector2(170, 70), Steel, round);
        cooldown.Rect().Pivot = new Vector2(0.5f, 1f);

        var ringBack = Ui.Image(p, "Radial Back", top, new Vector2(0, -480), new Vector2(150, 150), Steel, ring);
        ringBack.Rect.Pivot = new Vector2(0.5f, 1f);
        ringBack.RaycastTarget = false;
        // Same sprite and size as the ring behind it, so the teal fill covers the steel track
        // exactly as it grows.
        var radial = Ui.Image(ringBack.Transform, "Radial Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150), Teal, ring);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.RaycastTarget = false;
        var radialLabel = Ui.Text(ringBack.Transform, "Percent", "100%", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 50), 30f, TextAnchor.MiddleCenter, Light);

        var sound = Ui.Button(p, "Play Sound", "Play next sound", top, new Vector2(0, -665), new Vector2(360, 70), Steel, round);
        sound.Rect().Pivot = new Vector2(0.5f, 1f);
        var soundLabel = Ui.Text(p, "Sound Label", "next: " + StockSounds.Names[0], top, new Vector2(0, -745), new Vector2(360, 40), 24f, TextAnchor.MiddleCenter, Light);
        soundLabel.Rect.Pivot = new Vector2(0.5f, 1f);

        var sfx = world.CreateObject("UI Speaker").AddComponent<AudioSource>();
        sfx.OutputGroup = "SFX";
        // Music has a source of its own because its clip is swapped and stopped, which must not
        // touch the one-shots on the speaker above.
        var music = world.CreateObject("Music").AddComponent<AudioSource>();
        music.OutputGroup = "BGM";
        music.Loop = true;

        // These fields have to be set before the panel's Start runs, because Start gives up for
        // good if one of the parts it checks is absent.
        var ctl = canvas.GameObject.AddComponent<SandboxUiPanel>();
        ctl.banner = banner.Rect;
        ctl.slider = slider;
        ctl.volumeLabel = volumeLabel;
        ctl.toggle = toggle;
        ctl.bounce = bounce;
        ctl.cooldown = cooldown;
        ctl.radial = radial;
        ctl.radialLabel = radialLabel;
        ctl.sound = sound;
        ctl.soundLabel = soundLabel;
        ctl.sfx = sfx;
        ctl.music = music;
    }

    static RectTransform Rect(this Component c) => c.GetComponent<RectTransform>()!;
}

/// <summary>Wires the sandbox panel's widgets to tweens and sounds.</summary>
public sealed class SandboxUiPanel : Behaviour
{
    public RectTransform? banner;
    public Slider? slider;
    public Text? volumeLabel;
    public Toggle? toggle;
    public Button? bounce;
    public Button? cooldown;
    public Image? radial;
    public Text? radialLabel;
    public Button? sound;
    public Text? soundLabel;
    public AudioSource? sfx;
    public AudioSource? music;

    /// <summary>
    /// Index into StockSounds.Names of the sound the next click plays; it stays within 0..Length-1
    /// by wrapping.
    /// </summary>
    int nextSound;
    TweenHandle cooldownTween;
    TweenHandle bounceTween;

    /// <summary>Names of the sounds played from the panel, oldest first (the sandbox's own log for checks).</summary>
    public readonly List<string> Played = new();

    /// <summary>Tab shows and hides the panel (it covers the right-hand controls of the touch scheme).</summary>
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Tab)) return;
        var canvas = GetComponent<Canvas>();
        // Switches off the canvas component and not its object, so this Update keeps running and
        // can see the Tab that brings the panel back.
        if (canvas.Exists()) canvas.Enabled = !canvas.Enabled;
    }

    protected override void Start()
    {
        // Checked once, before any listener is added, so the callbacks below can use these parts
        // without testing them again.
        if (!banner.Exists() || !slider.Exists() || !toggle.Exists() || !bounce.Exists() || !cooldown.Exists() || !sound.Exists()
            || !radial.Exists() || !sfx.Exists() || !music.Exists())
        {
            Log.Warning("The UI sandbox panel is missing a part; it stays idle.");
            return;
        }
        var audio = World.GetSystem<AudioSystem>();

        // The banner drops in and fades up, then sways for as long as the sandbox runs.
        var group = banner.GetComponent<CanvasGroup>();
        if (group.Exists())
        {
            group.Alpha = 0f;
            Tweens.Fade(group, 1f, 0.6f).SetEase(Ease.Linear).SetUnscaled();
        }
        // The resting height is read before the banner is moved: laid out at -90, it jumps to 30
        // and eases back to -90. The sway starts only when the drop completes, swinging x between
        // -24 and 24 without end, 1.2 s each way.
        float y = banner.AnchoredY;
        banner.AnchoredY = y + 120f;
        Tweens.AnchorY(banner, y, 0.8f).SetEase(Ease.OutBack).SetUnscaled()
            .OnComplete(() => Tweens.AnchorX(banner, 24f, 1.2f).From(-24f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled());

        // The slider's linear 0..1 becomes decibels for the mixer and a rounded percentage for the
        // label, so 0.376 reads 38%.
        slider.OnValueChanged.AddListener(v =>
        {
            audio.Mixer.SetFloat("MasterVolume", AudioMixer.LinearToDecibel(v));
            volumeLabel!.Value = "Master volume " + MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        });

        toggle.OnValueChanged.AddListener(on =>
        {
            if (on)
            {
                // The clip is set at each switch-on because the sound button may have left another
                // track in this source.
                music.Clip = audio.GetClip(StockSounds.MusicLevel);
                music.Play();
            }
            else music.Stop();
        });

        bounce.OnClick.AddListener(() =>
        {
            // A click during a bounce is dropped, sound included, so two tweens never drive the
            // scale together. The two yoyo loops go 1 to 1.2 and back, 0.5 s in all, and end at
            // the normal size.
            if (bounceTween.IsActive) return;
            PlayClick(audio);
            bounceTween = Tweens.Scale(banner.Transform, 1.2f, 0.25f).From(1f).SetEase(Ease.InOutBack).SetLoops(2, LoopType.Yoyo).SetUnscaled();
        });

        cooldown.OnClick.AddListener(() =>
        {
            PlayClick(audio);
            cooldownTween.Kill();
            // Locked until the 2 s tween completes; SetFill gets the running value, so the ring
            // shows 25% after half a second.
            cooldown.Interactable = false;
            cooldownTween = Tweens.Value(World, 0f, 1f, 2f, SetFill, radial).SetEase(Ease.Linear).SetUnscaled()
                .OnComplete(() => cooldown.Interactable = true);
        });

        sound.OnClick.AddListener(() =>
        {
            var name = StockSounds.Names[nextSound];
            // Advances before the clip is checked, so a name without a clip is passed over on the
            // next click instead of blocking the cycle.
            nextSound = (nextSound + 1) % StockSounds.Names.Length;
            var clip = audio.GetClip(name);
            if (clip is null) return;
            // Music loops play once through the music source so the toggle can take over again.
            if (name.StartsWith("music_", StringComparison.Ordinal))
            {
                music.Clip = clip;
                music.Play();
                // Set without notifying, since the toggle's own listener would stop the track just
                // started. With the toggle showing off, the next press turns it on and puts the
                // level music back.
                toggle.SetIsOnWithoutNotify(false);
            }
            else sfx.PlayOneShot(clip);
            Played.Add(name);
            // Looked up from the name because nextSound has already moved on; adding 1 makes the
            // first sound read as 1.
            int index = Array.IndexOf(StockSounds.Names, name) + 1;
            soundLabel!.Value = "played " + name + " (" + index.ToString(CultureInfo.InvariantCulture) + "/"
                + StockSounds.Names.Length.ToString(CultureInfo.InvariantCulture) + ")";
        });
    }

    /// <summary>
    /// Called by the cooldown tween with 0..1; the parts are tested here as they may be gone while
    /// the tween still runs.
    /// </summary>
    void SetFill(float v)
    {
        if (!radial.Exists()) return;
        radial.FillAmount = v;
        if (radialLabel.Exists()) radialLabel.Value = ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    void PlayClick(AudioSystem audio)
    {
        var c = audio.GetClip(StockSounds.UiClick);
        if (c is not null) sfx!.PlayOneShot(c);
    }
}
