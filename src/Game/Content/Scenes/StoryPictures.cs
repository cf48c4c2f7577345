/*
 * Paints the intro's story pictures: a caller names a character and gets back three finished
 * pictures, already children of the parent it passed in. Every painter opens an empty night sky,
 * adds shapes from back to front and ends with the caption, so the order of the calls is the
 * layering, and moving a call changes what hides what. Places are plain numbers on a board 800
 * wide and 470 high, counted from its lower left corner. Scattered details come from fixed seeds,
 * so they fall in the same places in each run.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The story pictures of the intro, drawn from flat shapes: three per character, each a scene with a line
/// of the story along its bottom. A picture is <see cref="Size"/> canvas units (it is shown at 2.5 to 2.8
/// times that, so it covers the screen), centred on its parent.
/// </summary>
public static class StoryPictures
{
    /// <summary>
    /// The painters write their places as literal numbers for this size (a ground box is centred on
    /// x 400 and 800 wide), so a change here moves only the frame and the sky, not the shapes.
    /// </summary>
    public static readonly Vector2 Size = new(800f, 470f);

    static readonly Color Night = Color.FromHex(0x0B1020);
    static readonly Color Dusk = Color.FromHex(0x26304F);
    static readonly Color Breach = Color.FromHex(0xE2683C);
    static readonly Color Glow = Color.FromHex(0xF5C45A);
    static readonly Color Block = Color.FromHex(0x151B2C);
    static readonly Color Ground = Color.FromHex(0x0A0D15);
    static readonly Color Machine = Color.FromHex(0x05070C);

    /// <summary>
    /// Builds the pictures at once, in the order the story is told. A name without an arm of its
    /// own gets the default story, and the switch compares exact text, so "vincent" would get it
    /// too.
    /// </summary>
    public static List<GameObject> For(Transform parent, string character)
    {
        // The style is looked up apart from the story below: a name that has a style but no arm
        // would show the default story in its own colours.
        var style = PlayerTemplates.StyleOf(character) ?? PlayerTemplates.Lucas;
        return character switch
        {
            "Victoria" =>
            [
                Street(parent, style, "Victoria ran the last safe route through the east district."),
                Blast(parent, style, "When the breach swallowed the route, she packed every bomb she had."),
                Gate(parent, style, "Light, fast, and done with waiting. She goes in."),
            ],
            "Vincent" =>
            [
                Barricade(parent, style, "Vincent held the harbour barricade for nine days."),
                Quake(parent, style, "On the tenth, the ground itself broke open."),
                Gate(parent, style, "Whatever climbs out of the deep, he goes down to meet it."),
            ],
            _ =>
            [
                Rooftop(parent, style, "The night the sky split, Lucas was on the depot roof."),
                Swarm(parent, style, "His drone saw them first: machines pouring out of the breach."),
                Gate(parent, style, "The way to close it runs through the levels below. He goes in."),
            ],
        };
    }

    /// <summary>An empty picture: the night sky fading up.</summary>
    static (GameObject Go, Transform T) Picture(Transform parent, string name)
    {
        // Anchor and pivot are both the middle, which keeps the picture centred on its parent when
        // it is enlarged. The frame takes no pointer, because clicks belong to the scene's
        // buttons.
        var frame = Ui.Image(parent, name, new Vector2(0.5f), Vector2.Zero, Size, Night);
        frame.Rect.Pivot = new Vector2(0.5f);
        frame.RaycastTarget = false;
        var t = frame.Transform;
        // Centred at y 329 and 282 high, the fade covers y 188 to 470: it ends exactly at the top
        // edge and leaves plain night below.
        Shapes.Fade(t, new Vector2(Size.X / 2f, Size.Y * 0.7f), new Vector2(Size.X, Size.Y * 0.6f), Dusk, "Sky");
        return (frame.GameObject, t);
    }

    /// <summary>The line of the story on a dark strip, over everything else of the picture.</summary>
    static GameObject Captioned(GameObject go, Transform t, string caption)
    {
        // The strip covers x 120 to 680 and y 89 to 123. That margin matters because the picture
        // is enlarged to cover the screen, where its outer rim can be cut off. Call this after the
        // last shape, or that shape covers the text.
        var strip = Shapes.Box(t, new Vector2(Size.X / 2f, 106f), new Vector2(560f, 34f), new Color(0f, 0f, 0f, 0.6f), 0f, "CaptionStrip");
        var text = Ui.Text(strip.Transform, "Caption", caption, new Vector2(0.5f), Vector2.Zero, new Vector2(560f, 30f), 16f, TextAnchor.MiddleCenter, MenuStyle.Light);
        text.Rect.Pivot = new Vector2(0.5f);
        return go;
    }

    /// <summary>
    /// Layers a wide halo, the rim and a small bright core, all scaled from one size: 120 gives a
    /// halo of 264 and a core of 84.
    /// </summary>
    static void BreachRing(Transform t, Vector2 at, float size)
    {
        Shapes.Glow(t, at, new Vector2(size * 2.2f), Breach.WithAlpha(0.35f), "BreachHalo");
        Shapes.Ring(t, at, size, Breach, "BreachRim");
        Shapes.Glow(t, at, new Vector2(size * 0.7f), Glow.WithAlpha(0.85f), "BreachCore");
    }

    static GameObject Rooftop(Transform parent, PlayerTemplates.Style s, string caption)
    {
        var (go, t) = Picture(parent, "Rooftop");
        BreachRing(t, new Vector2(560f, 340f), 120f);
        Shapes.Skyline(t, 120f, 800f, 170f, Block, Glow.WithAlpha(0.4f), seed: 3);
        // The roof's top edge is at y 140 + 30 = 170, the height the figure below is placed at, so
        // the two numbers must change together.
        Shapes.Box(t, new Vector2(260f, 140f), new Vector2(300f, 60f), Ground, 0f, "Roof");
        Shapes.Figure(t, new Vector2(250f, 170f), 70f, s.Body, s.Accent, s.Bulk, "Hero");
        Shapes.Box(t, new Vector2(400f, 60f), new Vector2(800f, 120f), Ground, 0f, "Street");
        return Captioned(go, t, caption);
    }

    static GameObject Swarm(Transform parent, PlayerTemplates.Style s, string caption)
    {
        var (go, t) = Picture(parent, "Swarm");
        BreachRing(t, new Vector2(620f, 360f), 90f);
        // Each machine takes three numbers from this sequence, for x, y and tilt. One more draw in
        // the loop would shift every machine after it.
        var rng = new Random(17);
        for (int i = 0; i < 26; i++)
        {
            // The swarm trails left of the breach: x offsets run from -520 to 0 and y offsets from
            // -160 to 40, so machines land within x 100 to 620 and y 200 to 400.
            var at = new Vector2(620f, 360f) + new Vector2(-(float)rng.NextDouble() * 520f, -(float)rng.NextDouble() * 200f + 40f);
            Shapes.Box(t, at, new Vector2(14f, 8f), Machine, (float)rng.NextDouble() * 40f - 20f, "Machine");
            Shapes.Disc(t, at + new Vector2(5f, 0f), 4f, Breach, "Eye");
        }
        Shapes.Box(t, new Vector2(400f, 60f), new Vector2(800f, 120f), Ground, 0f, "Street");
        Shapes.Figure(t, new Vector2(170f, 120f), 120f, s.Body, s.Accent, s.Bulk, "Hero");
        Shapes.Box(t, new Vector2(215f, 205f), new Vector2(70f, 10f), s.Gear, 10f, "Rifle");
        Shapes.Disc(t, new Vector2(250f, 290f), 22f, s.Accent, "Drone");
        Shapes.Box(t, new Vector2(250f, 290f), new Vector2(50f, 4f), s.Gear, 0f, "Rotors");
        return Captioned(go, t, caption);
    }

    static GameObject Street(Transform parent, PlayerTemplates.Style s, string caption)
    {
        var (go, t) = Picture(parent, "Street");
        Shapes.Skyline(t, 120f, 800f, 300f, Block, s.Accent.WithAlpha(0.5f), seed: 8);
        Shapes.Box(t, new Vector2(150f, 330f), new Vector2(90f, 30f), s.Body, 0f, "Sign");
        Shapes.Glow(t, new Vector2(150f, 330f), new Vector2(200f, 90f), s.Body.WithAlpha(0.5f), "SignGlow");
        Shapes.Box(t, new Vector2(640f, 300f), new Vector2(60f, 24f), Glow, 0f, "Sign2");
        Shapes.Box(t, new Vector2(400f, 60f), new Vector2(800f, 120f), Ground, 0f, "Street");
        var rng = new Random(23);
        // Streaks are centred between y 130 and 450 and are 18 long, so the lowest ends near 121,
        // just above the street's top at 120. They come before the hero, who stands in front of
        // the rain.
        for (int i = 0; i < 40; i++)
            Shapes.Box(t, new Vector2((float)rng.NextDouble() * 800f, 130f + (float)rng.NextDouble() * 320f), new Vector2(2f, 18f),
                new Color(0.6f, 0.7f, 0.9f, 0.35f), 12f, "Rain");
        Shapes.Figure(t, new Vector2(420f, 120f), 130f, s.Body, s.Accent, s.Bulk, "Hero");
        Shapes.Box(t, new Vector2(380f, 200f), new Vector2(30f, 10f), s.Gear, 0f, "PistolL");
        Shapes.Box(t, new Vector2(480f, 200f), new Vector2(30f, 10f), s.Gear, 0f, "PistolR");
        return Captioned(go, t, caption);
    }

    static GameObject Blast(Transform parent, PlayerTemplates.Style s, string caption)
    {
        var (go, t) = Picture(parent, "Blast");
        Shapes.Skyline(t, 120f, 800f, 220f, Block, Glow.WithAlpha(0.3f), seed: 31);
        Shapes.Glow(t, new Vector2(560f, 220f), new Vector2(520f, 420f), Breach.WithAlpha(0.8f), "Fire");
        Shapes.Glow(t, new Vector2(560f, 200f), new Vector2(240f, 200f), Glow, "FireCore");
        // Drawn after the fire, whose glow reaches down to y 10, so the blast is cut off at street
        // level, y 120.
        Shapes.Box(t, new Vector2(400f, 60f), new Vector2(800f, 120f), Ground, 0f, "Street");
        Shapes.Figure(t, new Vector2(200f, 120f), 110f, s.Body, s.Accent, s.Bulk, "Hero");
        Shapes.Disc(t, new Vector2(300f, 260f), 26f, Machine, "Bomb");
        Shapes.Box(t, new Vector2(312f, 278f), new Vector2(4f, 14f), s.Accent, -30f, "Fuse");
        return Captioned(go, t, caption);
    }

    static GameObject Barricade(Transform parent, PlayerTemplates.Style s, string caption)
    {
        var (go, t) = Picture(parent, "Barricade");
        BreachRing(t, new Vector2(640f, 380f), 80f);
        Shapes.Box(t, new Vector2(400f, 60f), new Vector2(800f, 120f), Ground, 0f, "Pier");
        // Crate centres run from x 80 to 730. Heights repeat 60, 76, 92 around one centre line, so
        // the tops step through 180, 188 and 196, and the alternating tilt makes the row look
        // piled up.
        for (int i = 0; i < 6; i++)
            Shapes.Box(t, new Vector2(80f + i * 130f, 150f), new Vector2(110f, 60f + (i % 3) * 16f), Block, (i % 2 == 0 ? 4f : -3f), "Crate");
        Shapes.Figure(t, new Vector2(420f, 170f), 150f, s.Body, s.Accent, s.Bulk, "Hero");
        Shapes.Box(t, new Vector2(480f, 260f), new Vector2(90f, 22f), s.Accent, 0f, "Minigun");
        Shapes.Glow(t, new Vector2(540f, 260f), new Vector2(60f), Glow, "Muzzle");
        return Captioned(go, t, caption);
    }

    static GameObject Quake(Transform parent, PlayerTemplates.Style s, string caption)
    {
        var (go, t) = Picture(parent, "Quake");
        Shapes.Box(t, new Vector2(400f, 80f), new Vector2(800f, 160f), Ground, 0f, "Ground");
        Shapes.Glow(t, new Vector2(400f, 150f), new Vector2(700f, 160f), Breach.WithAlpha(0.7f), "Rift");
        Shapes.Box(t, new Vector2(400f, 150f), new Vector2(520f, 10f), Glow, -4f, "Crack");
        Shapes.Box(t, new Vector2(250f, 140f), new Vector2(140f, 8f), Glow, 18f, "Crack2");
        Shapes.Box(t, new Vector2(560f, 160f), new Vector2(120f, 8f), Glow, -20f, "Crack3");
        // Sizes 120, 240 and 360 with alpha 0.5, 0.25 and about 0.17: the shock fades as it
        // spreads. Counting from 1 also keeps the division valid.
        for (int i = 1; i <= 3; i++) Shapes.Ring(t, new Vector2(400f, 150f), 120f * i, Glow.WithAlpha(0.5f / i), "Shock");
        Shapes.Figure(t, new Vector2(400f, 170f), 140f, s.Body, s.Accent, s.Bulk, "Hero");
        return Captioned(go, t, caption);
    }

    /// <summary>
    /// The closing picture of every story; only the caption and the style's colours and bulk tell
    /// the characters apart.
    /// </summary>
    static GameObject Gate(Transform parent, PlayerTemplates.Style s, string caption)
    {
        var (go, t) = Picture(parent, "Gate");
        Shapes.Box(t, new Vector2(400f, 290f), new Vector2(800f, 360f), Block, 0f, "Wall");
        Shapes.Box(t, new Vector2(400f, 250f), new Vector2(220f, 280f), Machine, 0f, "Doorway");
        Shapes.Glow(t, new Vector2(400f, 230f), new Vector2(200f, 240f), Breach.WithAlpha(0.55f), "Inside");
        Shapes.Disc(t, new Vector2(250f, 380f), 22f, Breach, "LampL");
        Shapes.Disc(t, new Vector2(550f, 380f), 22f, Breach, "LampR");
        // Wall, doorway and inner glow all end at y 110, so the floor, with its top at 120, hides
        // their lower edges and gives the hero a line to stand on.
        Shapes.Box(t, new Vector2(400f, 60f), new Vector2(800f, 120f), Ground, 0f, "Floor");
        Shapes.Figure(t, new Vector2(400f, 120f), 120f, s.Body, s.Accent, s.Bulk, "Hero");
        return Captioned(go, t, caption);
    }
}
