/*
 * Walks a headless game from the start screen into a level and back with Escape, over a catalogue
 * built from a scratch folder of two level files. Dispose deletes that folder once the test has
 * ended.
 */
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Diagnostics;
using Busway.Platform.Input;

namespace Busway.Game.Tests.Puzzle.Scenes;

public sealed class BackToStartScreenTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("busway-back-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Escape_in_a_level_goes_back_to_the_start_screen_which_offers_that_level_again()
    {
        // With just these two files, level-02 is the first level although its name says 2: scene
        // index 1, after Start at 0, and "level 1 of 2" in the text.
        File.Copy(Path.Combine(PuzzleLevelLoader.ShippedDirectory, "level-02.json"), Path.Combine(_folder, "level-02.json"));
        File.Copy(Path.Combine(PuzzleLevelLoader.ShippedDirectory, "level-03.json"), Path.Combine(_folder, "level-03.json"));
        using var game = new FlowHost(PuzzleCatalogue.Create(new Log(), _folder));
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();

        // On the start screen the key has nothing to go back to.
        game.Host.HoldKey(Key.Escape, 0.05);
        Assert.Equal("Start active Start", game.Where);

        Assert.True(game.Host.Click("Play"));
        game.Host.Step(2);
        Assert.Equal("Start,level-02 active level-02", game.Where);

        game.Host.HoldKey(Key.Escape, 0.05);
        game.Host.Step(2);

        Assert.Equal("Start active Start", game.Where);
        Assert.NotNull(game.Engine.Ui.FindButton("Play"));
        // The index must still be that of the level just left, not Start's 0.
        Assert.Equal(1, game.Stored(ManagerSave.LastSceneIndexKey));
        Assert.Contains(game.Engine.Ui.VisibleTexts(), t => t.Value == "Continue with level 1 of 2");
    }
}
