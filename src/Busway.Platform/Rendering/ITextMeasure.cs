namespace Busway.Platform.Rendering;

/// <summary>Measures how wide a string draws at a pixel size, in the regular or bold face.</summary>
public interface ITextMeasure
{
    float Width(string text, float size, bool bold);
}
