using System.Numerics;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// Turns the controllers' animator parameters ("isRunning", the "isSitting" trigger) into the
/// person's walk and sit, and turns a seated passenger to face the front of the bus without the
/// outline it may still wear from the board.
/// </summary>
public sealed class PassengerLook : Behaviour
{
    private CharacterAi? _ai;
    private Animator? _animator;
    private bool _sitting;

    /// <summary>Walk-cycle rate while walking (a small person walking 2 units a second takes quick steps).</summary>
    public float WalkRate { get; set; } = 2.6f;

    protected override void OnStart()
    {
        _ai = GetComponent<CharacterAi>();
        _animator = _ai?.Animator ?? GetComponent<Animator>();
        _animator?.SetFloat("speed", WalkRate);
    }

    protected override void OnUpdate()
    {
        var animator = _animator;
        if (animator is null)
        {
            return;
        }

        if (!_sitting && animator.IsTriggerSet("isSitting"))
        {
            animator.ResetTrigger("isSitting");
            animator.SetBool(AnimatorStates.Sit, true);
            _sitting = true;

            // Seats face the front of the bus; the walk left the passenger facing wherever it came from.
            Transform.LocalRotation = Quaternion.Identity;

            // The outline means "can move"; a seated passenger's trip is over. Same colour, no rim.
            if (GetComponent<CharacterRenderer>() is { } person && person.SharedMaterial.HasOutline)
            {
                var plain = person.SharedMaterial.Clone();
                plain.OutlineWidth = 0f;
                person.SharedMaterial = plain;
            }
        }

        animator.SetBool(AnimatorStates.Walk, !_sitting && animator.GetBool("isRunning"));
    }
}
