using Busway.Game.Common;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// A passenger (and, on a bus, the bus's colour holder). The colour here is what the level
/// wrote; the colour match itself compares materials (<see cref="ColorMatch"/>).
/// </summary>
public class CharacterAi : Character
{
    public ColorType ColorType;

    /// <summary>The visual on the same object, found when the object is created.</summary>
    public ControllerCharacterVisual? ControllerCharacterVisual;

    /// <summary>The waiting slot this passenger stands in, from its arrival there until it is seated.</summary>
    public BusLineSlot? currentSlot;

    /// <summary>Played when the passenger sits down after walking to the bus straight from the board.</summary>
    public ParticleBurst? SmokeEffect;

    private Animator? _animator;

    public event Action? OnMoveComplete;

    /// <summary>A tap on this passenger, and what came of it (for its look).</summary>
    public event Action<PassengerTap>? Tapped;

    internal void NotifyTapped(PassengerTap what) => Tapped?.Invoke(what);

    /// <summary>The cell that last registered this passenger; told when the passenger is destroyed.</summary>
    internal GridPart? RegisteredIn { get; set; }

    /// <summary>
    /// True from the moment a walk starts until the passenger rests again (in a cell, a slot or
    /// a seat). A passenger walking to the bus from the top row is still registered in its cell,
    /// so a second tap would otherwise send it off a second time.
    /// </summary>
    public bool IsWalking { get; internal set; }

    /// <summary>The bus this passenger holds a seat on while it walks there, or null.</summary>
    internal Bus? ReservedOn { get; set; }

    /// <summary>Seated in a bus (the trip is over for this passenger).</summary>
    public bool IsSeated { get; internal set; }

    /// <summary>The passenger's animator (on this object or below), or null.</summary>
    public Animator? Animator
    {
        get
        {
            if (_animator is null || _animator.IsDestroyed)
            {
                _animator = GetComponentInChildren<Animator>(includeInactive: true);
            }

            return _animator;
        }
    }

    protected override void OnCreate() => ControllerCharacterVisual = GetComponent<ControllerCharacterVisual>();

    /// <summary>Puts the passenger on the cell at once and tells whoever listens. Nothing in the puzzle calls it.</summary>
    public void MoveTo(GridPart targetGridPart)
    {
        ArgumentNullException.ThrowIfNull(targetGridPart);
        Transform.Position = targetGridPart.Transform.Position;
        OnMoveComplete?.Invoke();
    }

    internal void SetRunning(bool running) => Animator?.SetBool("isRunning", running);

    protected override void OnDestroy()
    {
        // A destroyed passenger leaves its cell free; the outline cache must hear of it.
        if (RegisteredIn is { } cell && cell.RawInsideCharacterAi == this)
        {
            cell.PassengerDestroyed();
        }
    }
}
