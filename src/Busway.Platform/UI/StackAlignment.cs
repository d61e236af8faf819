namespace Busway.Platform.UI;

/// <summary>Where an item sits across a stack: against its start (left or top), centred, or against its end.</summary>
public enum StackAlignment
{
    Start,
    Center,
    End,
}
