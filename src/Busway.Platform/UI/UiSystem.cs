using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Input;

namespace Busway.Platform.UI;

/// <summary>Lays out every canvas and routes pointer and key input to UI elements.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;

    /// <summary>Returns true when a UI element took the press.</summary>
    internal bool PointerDown(Vector2 screen) => false;

    internal bool PointerUp(Vector2 screen) => false;

    internal void PointerMove(Vector2 screen, bool held)
    {
    }

    internal void KeyDown(Key key)
    {
    }

    internal void TextTyped(string text)
    {
    }

    internal void Layout()
    {
    }
}
