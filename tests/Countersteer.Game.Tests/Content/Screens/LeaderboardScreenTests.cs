/*
 * Opens the leaderboard screen in an otherwise empty scene and checks what it shows, how it closes
 * and whether it fits the canvas. Each test gets its panel from LeaderboardScreen.Open and most
 * feed it a board made by the Board helper, then read the panel's texts straight after Show. The
 * runner reads input, which the Escape test needs: it sets key state on the engine and steps a
 * frame for the screen to see it.
 */
using Countersteer.Engine;
using Countersteer.Engine.Input;
using Countersteer.Game.Content.Screens;
using Countersteer.Game.Services;

namespace Countersteer.Game.Tests.Content.Screens;

public sealed class LeaderboardScreenTests : IDisposable
{
    private readonly HeadlessRunner _runner = new() { ReadsInput = true };

    public LeaderboardScreenTests() => _runner.Load("menu", _ => { });

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Scores fall by one per rank from 9999, so driver 10 has 9990. The total is five more than
    /// the listed entries, which lets a test tell the two apart: 12 entries give "OF 17".
    /// </summary>
    private static LeaderboardView Board(int count, LeaderboardEntry? player) =>
        new("drift_kings", Enumerable.Range(1, count).Select(i => new LeaderboardEntry(i, "Driver " + i, 10_000 - i)).ToList(), count + 5, player);

    [Fact]
    public void The_top_lines_show_with_the_players_own_lit_and_their_rank_and_total_below()
    {
        var panel = LeaderboardScreen.Open(_runner.Scene);
        panel.Show(Board(12, new LeaderboardEntry(3, "Driver 3", 9_997)));
        Assert.Equal(["1", "2", "3"], panel.rankTexts.Take(3).Select(t => t.Value));
        Assert.Equal("Driver 10", panel.nameTexts[9].Value);
        Assert.Equal("9990", panel.scoreTexts[9].Value);
        Assert.True(panel.ownRow.IsVisible);
        // The lit row is one element moved behind the player's line; rank 3 sits at index 2.
        Assert.Equal(panel.nameTexts[2].Position.Y, panel.ownRow.Position.Y);
        Assert.Equal("YOUR RANK  3 OF 17", panel.playerRank.Value);
        Assert.Equal("TOTAL  9997", panel.playerTotal.Value);
        Assert.Equal("", panel.message.Value);
    }

    [Fact]
    public void A_player_below_the_top_lines_gets_no_lit_row_and_an_empty_board_says_so()
    {
        var panel = LeaderboardScreen.Open(_runner.Scene);
        panel.Show(Board(10, new LeaderboardEntry(40, "Me", 3)));
        Assert.False(panel.ownRow.IsVisible);
        // The rank and total are printed as given, without being checked against each other, hence
        // 40 of 15.
        Assert.Equal("YOUR RANK  40 OF 15", panel.playerRank.Value);

        // The same panel is filled again, so this also proves that the ten names from the first
        // board are cleared.
        panel.Show(Board(0, null));
        Assert.Equal("NO SCORES YET", panel.message.Value);
        Assert.Equal("NOT ON THE BOARD YET", panel.playerRank.Value);
        Assert.All(panel.nameTexts, t => Assert.Equal("", t.Value));
    }

    [Fact]
    public void Escape_closes_the_screen_and_opening_again_builds_a_new_one_while_an_open_one_is_reused()
    {
        var panel = LeaderboardScreen.Open(_runner.Scene);
        // While the screen is open, a second Open hands back the same panel instead of stacking
        // another on top.
        Assert.Same(panel, LeaderboardScreen.Open(_runner.Scene));
        _runner.Step(1);

        _runner.Engine.Input.SetKey(Key.Escape, true);
        _runner.Step(1);
        _runner.Engine.Input.SetKey(Key.Escape, false);
        _runner.Step(1);
        Assert.False(panel.IsOpen);
        Assert.Null(_runner.Scene.Find("LeaderboardScreen"));
        Assert.NotSame(panel, LeaderboardScreen.Open(_runner.Scene));
    }

    [Fact]
    public void The_screen_fits_the_1280_by_720_canvas_and_every_text_is_large_enough_to_read()
    {
        var panel = LeaderboardScreen.Open(_runner.Scene);
        panel.Show(Board(10, new LeaderboardEntry(1, "Driver 1", 9_999)));
        _runner.Scene.UI.Layout(new System.Numerics.Vector2(1280, 720));
        foreach (var item in _runner.Scene.UI.Visible)
        {
            // Elements that fill the canvas are skipped, as only placed items have edges worth
            // checking. Position is the centre, so each edge lies half the size away from it.
            if (item.Element.FillCanvas) continue;
            Assert.InRange(item.Centre.X - item.Size.X / 2, 0, 1280);
            Assert.InRange(item.Centre.X + item.Size.X / 2, 0, 1280);
            Assert.InRange(item.Centre.Y - item.Size.Y / 2, 0, 720);
            Assert.InRange(item.Centre.Y + item.Size.Y / 2, 0, 720);
            if (item.Element is Countersteer.Engine.UI.Text text) Assert.True(text.FontSize >= 17, $"{text.Owner.Name} is {text.FontSize} px");
        }
    }
}
