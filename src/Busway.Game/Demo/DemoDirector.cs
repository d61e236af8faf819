/*
 * Runs four independent countdowns that lose the frame's delta time in OnUpdate; one that reaches
 * zero is reset and sets off its effect. The smoke countdown starts at zero, so the exhaust puffs
 * on the first update. A burst left null is skipped while its countdown still restarts.
 */
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Demo;

/// <summary>Keeps the demo street lively: exhaust puffs, welding sparks, a confetti burst every few seconds, waves and chats at the stop.</summary>
public sealed class DemoDirector : Behaviour
{
    private float _smoke;
    private float _confetti = 2.5f;
    private float _gesture = 1f;
    private float _sparks = 0.8f;
    private int _turn;

    public ParticleBurst? Exhaust { get; set; }

    public ParticleBurst? Confetti { get; set; }

    public ParticleBurst? Sparks { get; set; }

    public List<Animator> Crowd { get; } = [];

    public float ConfettiEvery { get; set; } = 5f;

    protected override void OnUpdate()
    {
        var dt = Engine.Clock.DeltaTime;
        _smoke -= dt;
        _confetti -= dt;
        _gesture -= dt;
        _sparks -= dt;
        if (_sparks <= 0f)
        {
            _sparks = 2.3f;
            Sparks?.Play();
        }

        if (_smoke <= 0f)
        {
            _smoke = 1.6f;
            Exhaust?.Play();
        }

        if (_confetti <= 0f)
        {
            _confetti = ConfettiEvery;
            Confetti?.Play();
        }

        if (_gesture <= 0f && Crowd.Count > 0)
        {
            _gesture = 2.2f;
            var who = Crowd[_turn++ % Crowd.Count];
            // _turn has already been incremented here, so the gestures run Talk, Wave, Cheer,
            // Wave, Talk, Cheer and repeat, while the person is picked with the value before the
            // increment.
            who.SetTrigger(_turn % 3 == 0 ? AnimatorStates.Cheer : (_turn % 2 == 0 ? AnimatorStates.Wave : AnimatorStates.Talk));
        }
    }
}
