/*
 * Plays one tap on a tiny two-by-two level, settling before and after it, and expects the
 * passenger to leave the grid and board the current bus without errors in the log.
 */
using Busway.Game.Tests.Content;

namespace Busway.Game.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void A_level_builds_and_a_tap_moves_a_passenger()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["RB", "BR"], "R2 B2"));
        game.Settle();
        Assert.NotNull(game.PassengerAt(0, 0));
        var at = Busway.Platform.Hosting.HeadlessHost.ScreenPointOf(game.Engine, "GridPart 0,0");
        // No UI element may lie over the cell's screen point.
        var hit = game.Engine.Ui.HitTest(at!.Value);
        Assert.True(hit is null, $"{at} hit {hit}");
        game.Tap(0, 0);
        game.Settle();
        Assert.True(game.PassengerAt(0, 0) is null, string.Join("\n", game.Log.Lines.Select(l => l.Text)));
        Assert.Equal(1, game.Buses.CurrentBusScript!.Passengers);
        Assert.Empty(game.Log.Errors);
    }
}
