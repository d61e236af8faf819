/*
 * Checks how a city file's mission values and road events reach the game, and how a bad file is
 * refused. Most tests start from the first shipped city, change its JSON in memory and either read
 * the text directly or write it into a temporary directory beside copies of the shipped files.
 * That directory is then given to a driving host or to the setup service before a level is loaded.
 * The last test needs no file: it uses a small road event of its own to check how the director
 * keeps screens.
 */
using System.Text.Json.Nodes;
using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Game.Driving.Missions;
using Busway.Game.Driving.Stops;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>A level's mission values and road events as its city file gives them, and the faults a file can have there.</summary>
[Collection(GameStatics.Name)]
public sealed class MissionDataTests
{
    private static string Riverside => File.ReadAllText(CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory)[0]);

    /// <summary>Riverside with one change made to its JSON.</summary>
    private static string Changed(Action<JsonObject> change)
    {
        // The file is read and parsed anew on each call, so a change made for one case cannot leak
        // into another.
        var city = JsonNode.Parse(Riverside)!.AsObject();
        change(city);
        return city.ToJsonString();
    }

    /// <summary>
    /// The returned object is part of the city's own tree, so editing it edits the city. The city
    /// must have at least one event.
    /// </summary>
    private static JsonObject FirstEvent(JsonObject city) => city["events"]![0]!.AsObject();

    /// <summary>
    /// Each row pairs a key that Broken turns into JSON with a piece of the expected message. The
    /// piece need not be the whole text, which is why one of them stops inside a bracket.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "no mission", "mission: is missing" },
        { "boarding 0", "mission.boarding: must be at least 1, not 0" },
        { "boarding 2.5", "mission.boarding: must be a whole number, not 2.5" },
        { "orbit of one angle", "mission.pickupOrbit: must be [x, y] in whole degrees, not [-55]" },
        { "unknown event", "events[0].tag: \"meteor\" is not a road event (accident, TyrePUnchetr, trafficjammasge, trafficjam, Licencee, RAining)" },
        { "puncture without a view", "events[0].view: is missing (the bus is out of sight while the TyrePUnchetr scene plays" },
        { "view of three numbers", "events[0].view.eye: must be [x, y, z], not [1,2]" },
        { "rain with a view", "events[0].view: the RAining event keeps the bus in sight and has no viewpoint of its own" },
    };

    /// <summary>
    /// The cases lean on the first event being the puncture with a view of its own. Removing the
    /// view gives the missing-view fault, and changing only the tag to rain leaves behind a view
    /// that rain may not have. A key without a case throws, so a misspelt row fails loudly.
    /// </summary>
    private static string Broken(string fault) => fault switch
    {
        "no mission" => Changed(c => c.Remove("mission")),
        "boarding 0" => Changed(c => c["mission"]!["boarding"] = 0),
        "boarding 2.5" => Changed(c => c["mission"]!["boarding"] = 2.5),
        "orbit of one angle" => Changed(c => c["mission"]!["pickupOrbit"] = new JsonArray(-55)),
        "unknown event" => Changed(c => FirstEvent(c)["tag"] = "meteor"),
        "puncture without a view" => Changed(c => FirstEvent(c).Remove("view")),
        "view of three numbers" => Changed(c => FirstEvent(c)["view"]!["eye"] = new JsonArray(1, 2)),
        "rain with a view" => Changed(c => FirstEvent(c)["tag"] = RainEvent.TriggerTag),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_city_s_mission_values_and_events_are_checked_naming_the_entry_and_field(string fault, string expected)
    {
        // The unchanged city must read without a fault first, so that the exception below can only
        // come from the one change.
        Assert.NotNull(CityLevelReader.Read(Riverside, "town.json", RoadEvents.Rules).Mission);
        var e = Assert.Throws<CityLevelException>(() => CityLevelReader.Read(Broken(fault), "town.json", RoadEvents.Rules));
        Assert.Equal("town.json", e.Error.File);
        Assert.Contains(expected, e.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_city_with_an_event_the_game_does_not_play_is_left_out_of_the_game_with_its_fault_said()
    {
        var dir = Directory.CreateTempSubdirectory("busway-cities").FullName;
        try
        {
            foreach (var f in CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }

            // This is a copy of a good city with one wrong tag, so the tag is the only reason to
            // refuse it.
            File.WriteAllText(Path.Combine(dir, "level-00-meteor.json"), Changed(c => FirstEvent(c)["tag"] = "meteor"));
            using var d = new DrivingHost(1, levelDirectory: dir);
            var error = Assert.Single(d.Engine.Log.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error);
            Assert.Contains("level-00-meteor.json: events[0].tag: \"meteor\" is not a road event", error.Text, StringComparison.Ordinal);
            // Riverside is the first of the shipped files, yet it is what level 1 gives with the
            // extra file in the directory; the refused city does not stop it from loading.
            Assert.Equal("Riverside", d.Scene.City.Level.Name);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its directory is
            // deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_seventh_level_boards_and_turns_the_camera_as_its_own_file_says()
    {
        var dir = Directory.CreateTempSubdirectory("busway-cities").FullName;
        try
        {
            foreach (var f in CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }

            File.WriteAllText(Path.Combine(dir, "level-07-riverside-again.json"), Changed(c =>
            {
                c["name"] = "Riverside Again";
                c["mission"] = JsonNode.Parse("{\"boarding\": 7, \"pickupOrbit\": [-40, 20], \"dropoffOrbit\": [-70, 5]}");
            }));
            using var m = new MissionGame(0);
            // The game has already started on the shipped cities. The directory must be set before
            // Load, which then builds level 6, the seventh, from the new set.
            m.Engine.Services.Get<DrivingSetup>().LevelDirectory = dir;
            m.Load(6);
            var game = m.Controller;
            Assert.Equal(7, game.levels.Length);
            Assert.Empty(MissionLevelValidator.Check(game));
            // The stop arrays are indexed by level, so 6 is the added city. Its boarding value of
            // 7 sets the passengers at both the pick-up and the drop-off.
            Assert.Equal(7, game.busobject!.PickupPassnger[6]!.GetComponent<BusStopManager>()!.passengers.Length);
            Assert.Equal(7, game.busobject.DDroppasnger[6]!.GetComponent<BusStopManager>()!.passengers.Length);

            // The shipped levels keep their own counts beside it.
            Assert.Equal([3, 4, 5, 4, 5, 6], game.busobject.PickupPassnger.Take(6).Select(g => g!.GetComponent<BusStopManager>()!.passengers.Length));
            var player = game.Bus!.GetComponent<MainPlayer>()!;
            // The pick-up angles go to the first pair of arrays and the drop-off angles to the
            // second. All four numbers differ, so a swap between them would show.
            Assert.Equal((-40, 20, -70, 5), (player.orbitXval[6], player.orbitYval[6], player.orbitX2val[6], player.orbity2val[6]));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void An_event_s_own_screen_kept_with_the_director_is_found_again_and_shows_in_the_dump()
    {
        using var m = new MissionGame(0);
        var game = m.Controller;
        var roadworks = new KeptScreenEvent();
        var screen = m.Engine.Create("Roadworks Banner");
        screen.SetActive(false);
        game.Events.Keep(roadworks, screen);
        Assert.Same(screen, game.Events.ScreenOf(roadworks));
        Assert.Null(game.Events.ScreenOf(RoadEvents.Accident));

        // The dump lists the screen under its event's tag, "roadworks", and not under the object's
        // name, "Roadworks Banner".
        screen.SetActive(true);
        var panels = MissionDump.Build(m.Engine)!["panels"]!.AsArray().Select(p => (string)p!);
        Assert.Contains("roadworks", panels);
    }

    /// <summary>
    /// The smallest event the director can take: only its tag matters here, and its methods do
    /// nothing.
    /// </summary>
    private sealed class KeptScreenEvent : IRoadEvent
    {
        public string Tag => "roadworks";

        public BusEffect Bus => BusEffect.Held;

        public IReadOnlyList<int> Stages { get; } = [];

        public void Stage(EventStaging staging, CityTrigger at)
        {
        }

        /// <summary>
        /// Nothing is built here because the test makes the screen itself and hands it over with
        /// Keep.
        /// </summary>
        public void BuildScreens(MissionCanvas canvas, Gameplay game)
        {
        }

        public void Fire(Gameplay game, Platform.Core.SceneObject trigger)
        {
        }
    }
}
