using Busway.Platform.Core;

namespace Busway.Game.Driving.Missions;

/// <summary>The five short notes a bump shows (one at a time, in one place below the top banner), handed to the bus's <see cref="MainPlayer"/>.</summary>
internal static class BumpNotes
{
    private static readonly string[] Words = ["Careful!", "Watch the road!", "Ouch!", "Drive safely!", "Bump!"];

    public static void Build(MissionCanvas canvas, MainPlayer player)
    {
        var notes = new SceneObject?[Words.Length];
        for (var i = 0; i < notes.Length; i++)
        {
            notes[i] = canvas.Banner($"Note {i}", Words[i], top: 190f);
        }

        player.note = notes;
    }
}
