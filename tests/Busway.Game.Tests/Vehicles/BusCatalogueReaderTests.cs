/*
 * Tests the reader that turns the bus catalogue's JSON into bus designs. Parse is given small
 * texts, to check which values are filled in when a field is left out and what a faulty text
 * reports. Load is given the shipped file, which must agree with the catalogue the game uses.
 */
using Busway.Game.Common;
using Busway.Game.Vehicles;

namespace Busway.Game.Tests.Vehicles;

public class BusCatalogueReaderTests
{
    [Fact]
    public void A_bus_gives_only_what_differs_from_the_first_and_keeps_its_place_in_the_list()
    {
        // The text opens with a comment, so the parser has to accept comments, which strict JSON
        // does not allow.
        var buses = BusCatalogueReader.Parse("""
            // A comment, as the shipped file has.
            { "buses": [
                { "name": "One", "price": 0 },
                { "name": "Two", "price": 250, "body": [0.1, 0.2, 0.3], "length": 9, "axles": [3, -1, -3.5],
                  "handling": { "mass": 9000, "gearRatios": [3, 1.5] }, "camera": { "height": 6 } }
            ] }
            """);

        Assert.Equal(["One", "Two"], buses.Select(b => b.Name));
        var two = buses[1];
        // Neither bus gives a width, so 2.5 is the design's default, while 250 and 9 come from the
        // text.
        Assert.Equal((250, 9f, 2.5f), (two.Price, two.Length, two.Width));
        Assert.Equal([3f, -1f, -3.5f], two.Axles);
        // Nested objects are filled in field by field: giving a mass leaves the engine power at
        // its default, and the camera's distance stays 14 beside a given height of 6.
        Assert.Equal((9000f, 175_000f), (two.Handling.Mass, two.Handling.EnginePower));
        Assert.Equal([3f, 1.5f], two.Handling.GearRatios);
        Assert.Equal((14f, 6f), (two.CameraDistance, two.CameraHeight));
        // The first bus must still have the default body colour, so the second one's colour has
        // not leaked into it.
        Assert.Equal(new BusDesign { Name = "One" }.Body, buses[0].Body);
    }

    /// <summary>
    /// Each row breaks one rule, and the message leads with the path to the field, counting from 0.
    /// In the doors row a length of 8 allows 4 m either side of the centre, so 3 passes and 4.5 is
    /// reported as doors[1]. The last row is cut short, so there is no field to name and only the
    /// file is given.
    /// </summary>
    [Theory]
    [InlineData("""{ "busses": [] }""", "buses.json: busses: is not a field here (the fields are buses)")]
    [InlineData("""{ "buses": [] }""", "buses.json: buses: must name at least one bus")]
    [InlineData("""{ "buses": [{ "price": 0 }] }""", "buses.json: buses[0].name: is missing")]
    [InlineData("""{ "buses": [{ "name": "A", "price": -5 }] }""", "buses.json: buses[0].price: must be a whole number of 0 or more, not -5")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0, "lenght": 9 }] }""", "buses.json: buses[0].lenght: is not a field here")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0 }, { "name": "A", "price": 5 }] }""", "buses.json: buses[1].name: \"A\" is the name of an earlier bus")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0, "body": [1.2, 0, 0] }] }""", "buses.json: buses[0].body: must be a colour like [0.95, 0.42, 0.18]")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0, "axles": [-3, 3] }] }""", "buses.json: buses[0].axles: must run front first")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0, "length": 8, "doors": [3, 4.5] }] }""", "buses.json: buses[0].doors[1]: must lie on the bus, within 4 m of its centre")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0, "handling": { "mass": 0 } }] }""", "buses.json: buses[0].handling.mass: must be above 0, not 0")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0, "handling": { "idleRpm": 900, "maxRpm": 800 } }] }""", "buses.json: buses[0].handling.maxRpm: must be above the idle speed (900 rpm)")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0, "camera": { "distance": "far" } }] }""", "buses.json: buses[0].camera.distance: must be a number, not \"far\"")]
    [InlineData("""{ "buses": [{ "name": "A", "price": 0 }""", "buses.json: is ")]
    public void A_fault_names_the_file_the_bus_and_the_field(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => BusCatalogueReader.Parse(json));
        // Only the start is compared, so a row can leave out the end of a message, such as the
        // list of known fields or the details of a syntax error.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_catalogue_reads_from_beside_the_program()
    {
        // Buses are matched in order by name and price alone; the other fields are not compared
        // here.
        Assert.Equal(BusCatalogue.Buses, BusCatalogueReader.Load(BusCatalogueReader.ShippedPath), (a, b) => a.Name == b.Name && a.Price == b.Price);
        Assert.Null(GameContent.Fault());
    }
}
