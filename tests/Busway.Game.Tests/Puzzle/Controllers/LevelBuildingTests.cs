/*
 * Runs the grid, bus line, random placement and bus commands on a level built in a headless host,
 * and reads the outcome from the scene objects or from a PuzzleLevelCapture. Those tests get their
 * level from Built, which loads no scene and steps no frame. The colour table and feeder tests
 * need running controllers, so they start a PuzzleGame, which loads the level as a scene and steps
 * its first frame.
 */
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Puzzle.Controllers;

/// <summary>The level editor's commands on a built (not started) level, as the editor runs them.</summary>
public class LevelBuildingTests
{
    [Fact]
    public void Create_Grid_lays_columns_along_x_and_rows_toward_minus_z_from_the_anchor()
    {
        var (_, level) = Built(TestLevels.FromRows(["R"], "R1"));
        var creator = level.Creator;
        // The built level already has one cell, so it is removed first; otherwise the count of 12
        // below would include it.
        creator.RemoveGrid();
        creator.StartTransform!.Position = Vector3.Zero;
        creator.RowCount = 3;
        creator.ColumnCount = 4;
        creator.DistanceBetweenGridParts = 1.5f;

        creator.CreateGrid();

        Assert.Equal(12, creator.StartTransform.ChildCount);
        // Row 2, column 3 at 1.5 apart gives x = 3 * 1.5 = 4.5 and z = -2 * 1.5 = -3.
        var cell = creator.GridParts[2, 3]!;
        Assert.Equal(new Vector3(4.5f, 0f, -3f), cell.Transform.Position);
        Assert.Equal("GridPart 2,3", cell.SceneObject.Name);
        Assert.Equal((2, 3), (cell.NoRow, cell.NoColumn));
    }

    [Fact]
    public void Remove_Grid_on_an_empty_anchor_leaves_the_second_container_alone()
    {
        var (engine, level) = Built(TestLevels.FromRows(["RB"], "R1"));
        var creator = level.Creator;
        engine.Create("Marker", creator.TargetTransform);

        // The anchor still holds the two built cells here, so this call empties the second
        // container as well.
        creator.RemoveGrid();
        Assert.Equal(0, creator.StartTransform!.ChildCount);
        Assert.Equal(0, creator.TargetTransform!.ChildCount);

        // With the anchor now empty, the same call must leave a new marker in place, hence the
        // count of 1.
        engine.Create("Marker", creator.TargetTransform);
        creator.RemoveGrid();
        Assert.Equal(1, creator.TargetTransform.ChildCount);
        Assert.Empty(PuzzleLevelCapture.Capture(level.SceneObject).Cells);
    }

    [Fact]
    public void Bus_line_slots_are_created_spacing_apart_and_removed_together()
    {
        var (_, level) = Built(TestLevels.FromRows(["RB"], "R1", slots: 2));
        var creator = level.Creator;
        // The two slots the level was built with go first, so the capture below holds just the
        // three new ones.
        creator.RemoveAllBusLineSlots();
        Assert.Empty(creator.slots);
        creator.numberOfBusLineSlots = 3;
        creator.spacing = 1.25f;

        creator.CreateBusLineSlots();

        Assert.Equal([new Vector3(0f, 0f, 0f), new Vector3(1.25f, 0f, 0f), new Vector3(2.5f, 0f, 0f)], PuzzleLevelCapture.Capture(level.SceneObject).Slots);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    public void Random_Place_never_draws_the_last_free_cell_while_two_or_more_are_free(int free, int neverDrawn)
    {
        // Each fixed seed gives a draw that can be repeated, and a dozen of them make it likely
        // that a last cell that could be drawn would show up.
        for (var seed = 1UL; seed <= 12; seed++)
        {
            // The free cells are the rightmost ones: free = 1 gives "RRRR." and free = 5 gives
            // ".....", so column 5 - free is the first free one.
            var rows = new string('R', 5 - free) + new string('.', free);
            var (_, level) = Built(TestLevels.FromRows([rows], "R1"), seed);
            var creator = level.Creator;
            creator.RandomCharacterCount = 1;
            creator.RandomCharacterColorType = ColorType.Purple;

            creator.SetCharacterRandomized();

            var placed = Enumerable.Range(5 - free, free).Where(c => Cell(level, 0, c).InsideCharacterAi is not null).ToList();
            Assert.Single(placed);
            Assert.Equal(ColorType.Purple, Cell(level, 0, placed[0]).InsideCharacterAi!.ColorType);
            // With one free cell that cell has to be drawn, so neverDrawn counts only for the
            // larger case, where 5 - 5 + 4 rules out column 4.
            if (free > 1)
            {
                Assert.NotEqual(5 - free + neverDrawn, placed[0]);
            }
        }
    }

    [Fact]
    public void Random_Place_asked_for_more_passengers_than_free_cells_stops_with_an_error()
    {
        // Two cells are free for three passengers, so the error names the third: the command fails
        // on reaching it, not up front.
        var (_, level) = Built(TestLevels.FromRows(["R.."], "R1"));
        level.Creator.RandomCharacterCount = 3;

        var error = Assert.Throws<InvalidOperationException>(level.Creator.SetCharacterRandomized);

        Assert.Equal("Random Place: no free cell is left for passenger 3 of 3.", error.Message);
    }

    [Fact]
    public void CreateBus_puts_each_new_bus_two_units_further_back_in_its_colour_and_RemoveBus_takes_the_last()
    {
        var (_, level) = Built(TestLevels.FromRows(["RB"], "R1"));
        var buses = level.Buses;
        buses.ColorType = ColorType.Green;

        buses.CreateBus();

        Assert.Equal(2, buses.busesPrefabs.Count);
        var bus = buses.busesPrefabs[1];
        // The level starts with one bus, so the new one has index 1 and stands 1 * 2 units toward
        // minus x from the manager.
        Assert.Equal(buses.Transform.Position - new Vector3(2f, 0f, 0f), bus.Transform.Position);
        Assert.Equal(ColorType.Green, bus.GetComponent<CharacterAi>()!.ColorType);
        Assert.Equal(level.Grid.colorDataSO!.Find(ColorType.Green)!.Material, bus.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(ColorType.Green, PuzzleLevelCapture.Capture(level.SceneObject).Buses[1].Color);

        // The bus was fetched beforehand, so the test can tell that it was destroyed and not
        // merely dropped from the list.
        buses.RemoveBus();
        Assert.Single(buses.busesPrefabs);
        Assert.True(bus.IsDestroyed);
    }

    [Fact]
    public void The_first_colour_entry_wins_for_cells_buses_and_the_outline_table()
    {
        var data = TestLevels.FromRows(["R", "R"], "R2");
        // The second Red entry goes to the end of the list with another colour, so a lookup that
        // let later entries win would give a different material.
        data.Colors.Add(new ColorEntryData { ColorType = ColorType.Red, Color = Color.FromHex("#00FF00") });
        var game = PuzzleGame.Start(data);

        var first = game.Grid.colorDataSO!.ColorDatas[0];
        Assert.Same(first.Material, game.Buses.busesPrefabs[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(first.outLineMaterial, game.Grid.materialDictionary[ColorType.Red].outLineMaterial);
        Assert.Same(first.outLineMaterial, game.PassengerAt(0, 0)!.ControllerCharacterVisual!.SkinnedMeshRenderer!.SharedMaterial);
    }

    [Fact]
    public void A_passenger_whose_colour_has_no_table_entry_keeps_its_material()
    {
        var game = PuzzleGame.Start(TestLevels.FromRows(["R"], "R1"));
        var passenger = game.PassengerAt(0, 0)!;
        passenger.ColorType = ColorType.Orange;
        game.Grid.materialDictionary.Remove(ColorType.Orange);
        var person = passenger.ControllerCharacterVisual!.SkinnedMeshRenderer!;
        // Read after the colour change, so only the UpdateCharacterMaterial call can account for a
        // difference.
        var before = person.SharedMaterial;

        game.Grid.UpdateCharacterMaterial(passenger, false);

        Assert.Same(before, person.SharedMaterial);
    }

    [Fact]
    public void Space_twice_over_an_empty_feeder_cell_creates_one_passenger_in_the_cell_colour()
    {
        var data = TestLevels.FromRows(["Rg"], "R1", feeders: [(0, 1)]);
        var game = PuzzleGame.Start(data);

        game.Host.HoldKey(Key.Space, 0.05);
        game.Host.HoldKey(Key.Space, 0.05);

        // The second press meets a cell that is already filled. The passengers are counted among
        // the cell's children, because InsideCharacterAi refers to one passenger and would hide a
        // second.
        Assert.Equal(ColorType.Green, game.PassengerAt(0, 1)!.ColorType);
        Assert.Single(game.Cell(0, 1).GetComponentsInChildren<CharacterAi>());
    }

    private static (Busway.Platform.Hosting.Engine Engine, PuzzleLevel Level) Built(PuzzleLevelData data, ulong seed = 1)
    {
        // The seed goes to the engine, so random placement repeats for the same seed.
        var host = new HeadlessHost(new Busway.Platform.Hosting.EngineOptions { Seed = seed });
        var root = PuzzleLevelBuilder.Build(host.Engine, data);
        return (host.Engine, PuzzleLevel.Of(root)!);
    }

    /// <summary>
    /// Searches the anchor's children by their own row and column instead of reading GridParts;
    /// Single throws if a cell is missing or two claim the same place.
    /// </summary>
    private static GridPart Cell(PuzzleLevel level, int row, int column) =>
        level.Creator.StartTransform!.Children.Select(t => t.SceneObject.GetComponent<GridPart>()!).Single(g => g.NoRow == row && g.NoColumn == column);
}
