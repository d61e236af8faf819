using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// Keeps a bus's bodywork in the colour of its body renderer. Only that one renderer carries
/// the bus's colour for boarding; the walls and bonnet around the seats follow it here.
/// </summary>
public sealed class BusPaint : Behaviour
{
    private readonly List<MeshRenderer> _panels = [];
    private Color? _painted;

    public MeshRenderer? Body { get; set; }

    public void AddPanel(MeshRenderer panel) => _panels.Add(panel);

    protected override void OnStart() => Repaint();

    protected override void OnUpdate() => Repaint();

    private void Repaint()
    {
        if (Body is null || Body.IsDestroyed)
        {
            return;
        }

        var colour = Body.SharedMaterial.MainColor;
        if (_painted == colour)
        {
            return;
        }

        _painted = colour;
        foreach (var panel in _panels)
        {
            if (!panel.IsDestroyed)
            {
                panel.Material.MainColor = colour;
            }
        }
    }
}
