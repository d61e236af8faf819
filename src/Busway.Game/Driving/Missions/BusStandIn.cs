using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The bus as it is seen while the real one is out of the game: the events that take the bus out
/// (the accident, the licence check, the puncture) and the level's end hide the driven bus, and
/// without a stand-in the view of the road would show the bus vanish from where it stopped. The
/// stand-in is a copy of the model with no body, put where the bus was and shown until it is back
/// (or the world is hidden for a mission, when it goes with the world).
/// </summary>
public sealed class BusStandIn : Behaviour
{
    public SceneObject? Model { get; set; }

    /// <summary>The bus's length, metres: how much of the road its stand-in takes.</summary>
    public float Length { get; set; }

    /// <summary>True while the stand-in is in the scene in place of the bus.</summary>
    public bool Showing => Model is { ActiveInHierarchy: true };

    public static BusStandIn Build(Engine engine, BusDesign design, SceneObject world)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(world);
        var keeper = engine.Create("Bus Stand-in Keeper", world.Transform);
        var model = BusBuilder.Create(engine, design, keeper.Transform);
        model.Name = "Bus Stand-in";
        model.SetActive(false);
        var standIn = keeper.AddComponent(new BusStandIn { Model = model, Length = design.Length });
        return standIn;
    }

    protected override void OnLateUpdate()
    {
        if (Model is null || Gameplay.instance is not { } game || game.Bus is not { } bus)
        {
            return;
        }

        var show = !bus.ActiveSelf && game.Phase != "mission";
        if (show && !Model.ActiveSelf)
        {
            Model.Transform.SetPositionAndRotation(bus.Transform.Position, bus.Transform.Rotation);
        }

        if (Model.ActiveSelf != show)
        {
            Model.SetActive(show);
        }
    }
}
