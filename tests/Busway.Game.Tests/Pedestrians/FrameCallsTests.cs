using System.Reflection;
using Busway.Game.Pedestrians;
using Busway.Platform.Core;

namespace Busway.Game.Tests.Pedestrians;

/// <summary>
/// A behaviour that says it takes no frame calls is left out of the frame passes, so one that
/// says so and still has an update, physics step or late update would silently stop running.
/// </summary>
public class FrameCallsTests
{
    [Fact]
    public void No_behaviour_that_skips_the_frame_passes_has_work_in_them()
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var behaviours = typeof(PathPeople).Assembly.GetTypes().Concat(typeof(Behaviour).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Behaviour)))
            .ToList();
        var quiet = behaviours.Where(t => t.GetProperty("TakesFrameCalls", Own)!.DeclaringType != typeof(Behaviour)).ToList();
        Assert.Contains(typeof(PathPeople), quiet);
        foreach (var type in quiet)
        {
            foreach (var call in new[] { "OnUpdate", "OnPhysicsStep", "OnLateUpdate" })
            {
                Assert.True(type.GetMethod(call, Own, Type.EmptyTypes)!.DeclaringType == typeof(Behaviour), $"{type.Name} skips the frame passes but has its own {call}");
            }
        }
    }
}
