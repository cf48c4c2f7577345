/*
 * Checks how text is measured, broken into lines, shrunk to its box and revealed over time. The
 * layout tests build a TextLayout directly, mostly from fixed-width metrics, so expected widths
 * can be worked out by hand. The component tests go through a Text on a UiRig canvas and check
 * when its cached layout is rebuilt. The typewriter tests put a TypewriterText beside such a Text
 * and advance the host in frames of 1/60 s, reading the count of shown characters between steps.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public class TextLayoutTests
{
    // Every character 5 units wide at size 10 (0.5 per unit of size), no gap: a 50-unit box holds 10 characters.
    static readonly FontMetrics Mono = FontMetrics.Monospace(0.5f);

    /// <summary>
    /// Cuts the source text by each line's Start and Length and joins the pieces with bars, so
    /// characters dropped at a wrap or newline are missing from the result. An empty line shows as
    /// nothing between bars: "\n\nx" gives "||x", three lines.
    /// </summary>
    static string Lines(TextLayout layout, string text)
    {
        var parts = new string[layout.LineCount];
        for (int i = 0; i < layout.LineCount; i++) parts[i] = text.Substring(layout[i].Start, layout[i].Length);
        return string.Join("|", parts);
    }

    [Theory]
    [InlineData("the quick brown fox", 50f, "the quick|brown fox")]
    [InlineData("hello world", 55f, "hello world")]                 // exactly as wide as the box: one line
    [InlineData("hello     world", 30f, "hello|world")]              // the spaces at the wrap are dropped
    [InlineData("abcdefghijklmnop", 50f, "abcdefghij|klmnop")]       // a word wider than the box breaks between characters
    [InlineData("a abcdefghijklmnop", 50f, "a|abcdefghij|klmnop")]
    [InlineData("one\ntwo three", 1000f, "one|two three")]
    [InlineData("a\n  b", 50f, "a|  b")]                             // spaces after a line break are kept
    [InlineData("\n\nx", 50f, "||x")]
    [InlineData("wide", 1f, "w|i|d|e")]                               // a box narrower than a character: one per line
    [InlineData("", 50f, "")]
    public void Words_wrap_at_the_box_width_and_lines_break_at_newlines(string text, float width, string expected)
    {
        var layout = new TextLayout();
        layout.Build(text, 10f, 1f, width, Mono);
        Assert.Equal(expected, Lines(layout, text));
        // A line of one character may be wider than the box, since it cannot be broken further: at
        // width 1 each 5-unit letter of "wide" overflows. The 0.01 absorbs float rounding.
        for (int i = 0; i < layout.LineCount; i++)
            Assert.True(layout[i].Length <= 1 || layout[i].Width <= width + 0.01f, $"line {i} is wider than the box");
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var layout = new TextLayout();
        const string text = "a long line that would wrap\nsecond";
        layout.Build(text, 10f, 1f, float.PositiveInfinity, Mono);
        Assert.Equal("a long line that would wrap|second", Lines(layout, text));
        Assert.Equal(27 * 5f, layout.Width);
    }

    [Fact]
    public void Widths_count_the_gap_between_characters_and_the_height_the_line_pitch()
    {
        var layout = new TextLayout();
        layout.Build("abc\nde\nf", 10f, 1.5f, float.PositiveInfinity, FontMetrics.Monospace(0.5f, 0.1f));
        Assert.Equal(3, layout.LineCount);
        // Gaps lie between characters and not after the last: three characters have two gaps, (1.5
        // + 0.2) * 10 = 17, two have one, 11, and a single one has none, 5.
        Assert.Equal((3 * 0.5f + 2 * 0.1f) * 10f, layout[0].Width, 4);
        Assert.Equal((2 * 0.5f + 0.1f) * 10f, layout[1].Width, 4);
        Assert.Equal(5f, layout[2].Width, 4);
        Assert.Equal(15f, layout.LineHeight, 4);
        Assert.Equal(10f + 2 * 15f, layout.Height, 4);     // first line's top to last line's bottom
    }

    [Fact]
    public void The_default_widths_are_those_of_the_shipped_font()
    {
        var m = FontMetrics.Default;
        Assert.True(m.Advance('W') > m.Advance('i'));
        Assert.Equal(17f / 64f, m.Advance(' '), 4);
        Assert.Equal(m.Advance('?'), m.Advance('\u4E2D'));   // outside the font: drawn and measured as '?'
    }
}

public class TextComponentTests
{
    /// <summary>
    /// Puts one centred Text on a fresh 1920 x 1080 rig, where a canvas unit is one pixel. The host
    /// comes along for the test that needs the world to clone the text.
    /// </summary>
    static (HeadlessHost host, Text text) Make(string value, Vector2 box, float fontSize = 40f)
    {
        var rig = new UiRig();
        var t = Ui.Text(rig.Root, "Line", value, new Vector2(0.5f), Vector2.Zero, box, fontSize);
        return (rig.Host, t);
    }

    [Fact]
    public void Shrink_to_fit_takes_the_largest_whole_size_that_fits_the_box()
    {
        var (_, t) = Make("The storm is coming, get to the evacuation point before it closes", new Vector2(300, 120));
        t.Wrap = true;
        t.ShrinkToFit = true;
        var layout = t.Layout;
        Assert.True(layout.FontSize < 40f);
        Assert.Equal(MathF.Floor(layout.FontSize), layout.FontSize);
        Assert.True(layout.Fits(300, 120));
        // Proves the size is the largest: the same text built one size up must no longer fit. It
        // is measured with the UI system's own metrics, because other widths would make the
        // comparison meaningless.
        var bigger = new TextLayout();
        bigger.Build(t.Value, layout.FontSize + 1, 1f, 300, t.World.GetSystem<UiSystem>().FontMetrics);
        Assert.False(bigger.Fits(300, 120));
    }

    [Theory]
    [InlineData(true, 40f)]     // fits at its own size: no change
    [InlineData(false, 40f)]    // shrinking off
    public void Text_that_fits_or_does_not_shrink_keeps_its_size(bool shrink, float expected)
    {
        var (_, t) = Make("short", new Vector2(400, 120));
        t.ShrinkToFit = shrink;
        Assert.Equal(expected, t.Layout.FontSize);
    }

    [Fact]
    public void Text_that_cannot_fit_stops_at_the_minimum_size_and_overflows()
    {
        // These 1000 characters are far too many for a 100 x 40 box at size 12, so the shrinking
        // ends at MinFontSize and the text is left to overflow.
        var (_, t) = Make(string.Concat(Enumerable.Repeat("word ", 200)), new Vector2(100, 40));
        t.Wrap = true;
        t.ShrinkToFit = true;
        t.MinFontSize = 12f;
        var layout = t.Layout;
        Assert.Equal(12f, layout.FontSize);
        Assert.False(layout.Fits(100, 40));
        Assert.True(layout.LineCount > 10);     // every word is still laid out
    }

    [Fact]
    public void The_layout_is_kept_until_the_text_a_setting_or_the_box_it_depends_on_changes()
    {
        var (_, t) = Make("one two three four five", new Vector2(200, 100));
        var layout = t.Layout;
        // Builds counts layout runs. Later checks compare with this reading, so they do not depend
        // on how many runs the setup took.
        int builds = layout.Builds;
        _ = t.Layout; _ = t.GetLayout(t.Rect.Size);
        Assert.Equal(builds, layout.Builds);

        t.Rect.SizeDelta = new Vector2(150, 100);      // width does not matter without wrapping or shrinking
        _ = t.Layout;
        Assert.Equal(builds, layout.Builds);

        t.Wrap = true;
        _ = t.Layout;
        Assert.Equal(builds + 1, layout.Builds);
        t.Rect.SizeDelta = new Vector2(120, 100);      // now it does
        _ = t.Layout;
        Assert.Equal(builds + 2, layout.Builds);

        t.Value = "another line";
        _ = t.Layout;
        Assert.Equal(builds + 3, layout.Builds);

        // The cached path must not allocate: even one small object per read would add up over 1000
        // reads. The counter covers this thread alone, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) _ = t.Layout;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_cloned_text_lays_out_on_its_own()
    {
        var (host, t) = Make("one two three", new Vector2(60, 400));
        t.Wrap = true;
        // The layout is built before cloning, so a clone that shared the object would be caught:
        // building "x" in it would also leave the original with one line.
        var original = t.Layout;
        var clone = host.World.Instantiate(t.GameObject).GetComponent<Text>()!;
        clone.Value = "x";
        Assert.NotSame(original, clone.Layout);
        Assert.Equal(1, clone.Layout.LineCount);
        Assert.True(original.LineCount > 1);
    }

    /// <summary>
    /// A negative count shows the whole text, a count past the end is cut to the length of 5, and 0
    /// hides everything.
    /// </summary>
    [Theory]
    [InlineData(-1, 5)]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    [InlineData(0, 0)]
    public void Visible_characters_are_clamped_to_the_text(int visible, int shown)
    {
        var (_, t) = Make("hello", new Vector2(200, 50));
        t.VisibleCharacters = visible;
        Assert.Equal(shown, t.ShownCharacters);
    }
}

public class TypewriterTextTests
{
    /// <summary>
    /// Builds a typer on an empty text. At 0.05 s a character and 60 frames a second one character
    /// takes three frames, which the step counts below rely on. The finished list gets the frame
    /// number at each Finished call, so its length is the number of calls.
    /// </summary>
    static (HeadlessHost host, TypewriterText typer, Text text, List<int> finished) Make()
    {
        var rig = new UiRig();
        var t = Ui.Text(rig.Root, "Line", "", new Vector2(0.5f), Vector2.Zero, new Vector2(600, 100));
        var typer = t.GameObject.AddComponent<TypewriterText>();
        typer.SecondsPerCharacter = 0.05f;
        var finished = new List<int>();
        typer.Finished.AddListener(() => finished.Add(rig.World.Time.FrameCount));
        return (rig.Host, typer, t, finished);
    }

    [Fact]
    public void Characters_appear_one_per_step_and_finish_once()
    {
        var (host, typer, text, finished) = Make();
        host.Step();
        typer.Play("Hi there");                         // 8 characters: 0.4 s
        Assert.Equal("Hi there", text.Value);           // the whole line is laid out from the start
        Assert.Equal(0, text.ShownCharacters);
        // After 3, 9 and 24 frames in total, 1, 3 and 8 characters are due; the last one completes
        // the line and raises Finished.
        host.Step(3);                                   // 0.05 s
        Assert.Equal(1, text.ShownCharacters);
        host.Step(6);                                   // 0.15 s
        Assert.Equal(3, text.ShownCharacters);
        Assert.True(typer.IsTyping);
        host.Step(15);                                  // 0.40 s
        Assert.Equal(8, text.ShownCharacters);
        Assert.False(typer.IsTyping);
        Assert.Single(finished);
        host.Step(30);
        Assert.Single(finished);
    }

    [Theory]
    [InlineData(false, 0)]   // game time stops at time scale 0
    [InlineData(true, 4)]    // real time goes on (dialogue over a paused game)
    public void Unscaled_typing_goes_on_while_the_game_is_paused(bool unscaled, int shownAfterTwelveFrames)
    {
        var (host, typer, text, _) = Make();
        typer.Unscaled = unscaled;
        host.World.Time.TimeScale = 0f;
        typer.Play("paused game");
        host.Step(12);                                  // 0.2 s of real time
        Assert.Equal(shownAfterTwelveFrames, text.ShownCharacters);
    }

    [Fact]
    public void Complete_shows_the_rest_at_once_and_an_empty_line_finishes_at_once()
    {
        var (host, typer, text, finished) = Make();
        typer.Play("a long line of dialogue");
        host.Step(2);
        typer.Complete();
        Assert.Equal(text.Value.Length, text.ShownCharacters);
        Assert.Single(finished);
        typer.Complete();                               // already done: nothing
        Assert.Single(finished);

        // No step follows, so an empty line raises Finished inside Play itself and the count goes
        // from 1 to 2.
        typer.Play("");
        Assert.Equal(2, finished.Count);
        Assert.False(typer.IsTyping);
    }

    [Fact]
    public void A_new_line_restarts_the_typing_and_a_disabled_typer_pauses()
    {
        var (host, typer, text, _) = Make();
        typer.Play("first line");
        host.Step(9);
        Assert.Equal(3, text.ShownCharacters);
        typer.Enabled = false;
        host.Step(30);
        Assert.Equal(3, text.ShownCharacters);
        typer.Enabled = true;
        // Play starts again from zero characters with a full wait: the first one appears after
        // three frames, so neither the old line's progress nor the disabled frames are carried
        // over.
        typer.Play("second");
        Assert.Equal(0, text.ShownCharacters);
        host.Step(3);
        Assert.Equal(1, text.ShownCharacters);
    }
}
