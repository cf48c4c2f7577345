/*
 * Sets up two enemies and a player, then changes the sentry's name, its range and the number of
 * active enemies to check the alarm text that gets logged.
 */
using System.Numerics;

namespace Breachline.Game.Tests;

/// <summary>The alarm line is kept per count; a new name or range must still show in the next line.</summary>
public class EnemyAiAlarmLineTests
{
    [Fact]
    public void After_a_rename_and_a_new_range_the_next_alarm_line_names_both()
    {
        var a = EnemyAiArena.Make();
        var sentry = a.Recorder(new Vector3(0.25f, 0, 0.25f), 0f, "Sentry");
        var left = a.Recorder(new Vector3(-3.75f, 0, 2.25f), 180f, "Left");
        a.PlacePlayer(new Vector3(0.25f, 0, 8.25f));
        a.Host.Step();
        Assert.Contains("Sentry alerted 2 enemies within 15 units", a.W.Log.Entries.Select(e => e.Text));

        sentry.GameObject.Name = "Guard";
        sentry.maxDistance = 12.5f;
        // The count includes the sentry itself, so one inactive neighbour takes it from 2 to 1.
        left.GameObject.SetActive(false);
        a.Host.Step(2);
        Assert.Contains("Guard alerted 1 enemies within 12.5 units", a.W.Log.Entries.Select(e => e.Text));

        left.GameObject.SetActive(true);
        a.Host.Step(2);
        // Count 2 was already logged under the old name and range, so a line reused by count alone
        // would fail here.
        Assert.Contains("Guard alerted 2 enemies within 12.5 units", a.W.Log.Entries.Select(e => e.Text));
        Assert.DoesNotContain("Sentry alerted 1 enemies within 15 units", a.W.Log.Entries.Select(e => e.Text));
    }
}
