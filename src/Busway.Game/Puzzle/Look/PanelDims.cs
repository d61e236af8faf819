using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// Shows each result panel's full-screen dim exactly while the panel is shown. The panel itself
/// pops in from nothing; its dim does not grow with it, so the whole screen is dimmed from the
/// panel's first frame instead of a small dark box growing out of the middle.
/// </summary>
public sealed class PanelDims : Behaviour
{
    private readonly List<(SceneObject Panel, SceneObject Dim)> _pairs = [];

    public void Add(SceneObject panel, SceneObject dim)
    {
        _pairs.Add((panel, dim));
        dim.SetActive(panel.ActiveSelf);
    }

    // After every update and sequence of the frame, so a panel shown this frame is drawn dimmed.
    protected override void OnLateUpdate()
    {
        foreach (var (panel, dim) in _pairs)
        {
            var want = !panel.IsDestroyed && panel.ActiveSelf;
            if (!dim.IsDestroyed && dim.ActiveSelf != want)
            {
                dim.SetActive(want);
            }
        }
    }
}
