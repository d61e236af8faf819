using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Pedestrians;

/// <summary>
/// A walker comes into view over <see cref="Seconds"/> instead of popping up a few metres ahead
/// of the bus: the body fades in from see-through, and what it wears or carries (the pieces on
/// child objects) joins it halfway. It starts again each time the walker is switched on, so a
/// walker taken back from the pool fades in like a new one. Only the look: where it stands and
/// what it does are the walker's own.
/// </summary>
public sealed class WalkerFadeIn : Behaviour
{
    public const float Seconds = 0.4f;

    private CharacterRenderer? _body;
    private float _time;
    private bool _piecesShown = true;

    /// <summary>How far in the fade is, 0 (just switched on) to 1 (solid).</summary>
    public float Progress => Math.Clamp(_time / Seconds, 0f, 1f);

    protected override void OnEnable()
    {
        _time = 0f;
        ShowPieces(false);
        Apply();
    }

    protected override void OnDisable()
    {
        // Switched off mid-fade: leave it whole for whoever switches it on by other means.
        if (_body is not null)
        {
            _body.Opacity = 1f;
        }

        ShowPieces(true);
    }

    protected override void OnUpdate()
    {
        if (_time >= Seconds)
        {
            return;
        }

        _time += Engine.Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        _body ??= GetComponent<CharacterRenderer>();
        var p = Progress;
        if (_body is not null)
        {
            _body.Opacity = p;
        }

        if (p >= 0.5f)
        {
            ShowPieces(true);
        }
    }

    private void ShowPieces(bool shown)
    {
        if (_piecesShown == shown)
        {
            return;
        }

        _piecesShown = shown;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(shown);
        }
    }
}
