namespace Busway.Platform.Rendering;

public enum ParticleKind
{
    /// <summary>Soft puffs that rise, swell and fade (exhausts, dust).</summary>
    Smoke,

    /// <summary>Small hot bits flung outward that fall and burn out.</summary>
    Sparks,

    /// <summary>Spinning paper flakes of many colours that flutter down (a win).</summary>
    Confetti,
}
