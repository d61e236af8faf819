using Busway.Game.Common;
namespace Busway.Game.Puzzle.Model;

/// <summary>
/// A feeder pipe: on a press of the Space key it creates a passenger of <see cref="Color"/>
/// (the colour the cell was given in the level) in its cell, when that cell is free.
/// </summary>
public readonly record struct Feeder(int Row, int Column, ColorType Color);
