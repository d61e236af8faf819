using System.Numerics;
using Busway.Game.Common;

namespace Busway.Game.Puzzle.Levels;

/// <summary>The bus queue's values (<c>BusManager</c>).</summary>
public sealed class BusManagerData
{
    /// <summary>Where the queue starts (the front bus); later buses stand 2 units further toward −X.</summary>
    public Vector3 Position { get; set; }

    public Vector3 DestinationPoint { get; set; }

    public Vector3 BusExitPoint { get; set; }

    public float MoveDuration { get; set; } = 5f;

    /// <summary>The colour the next <c>CreateBus</c> gives.</summary>
    public ColorType ColorType { get; set; }

    /// <summary>What <c>CreateBus</c> clones.</summary>
    public BusData BusPrefab { get; set; } = new();
}
