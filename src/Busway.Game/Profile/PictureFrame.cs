using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Profile;

/// <summary>
/// An "image" that shows one picture of a list drawn by the game: every picture is built once as
/// a child and only the chosen one is shown. An index outside the list shows picture 0, so a
/// damaged or foreign stored index never leaves the frame empty.
/// </summary>
public sealed class PictureFrame : Component
{
    private readonly List<SceneObject> _pictures = [];

    public int Count => _pictures.Count;

    /// <summary>The picture on show.</summary>
    public int Shown { get; private set; }

    /// <summary>A frame filling <paramref name="place"/> with every picture <paramref name="draw"/> makes.</summary>
    public static PictureFrame Create(Component parent, string name, Placement place, int count, Action<RectTransform, int> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var rt = UiFactory.Container(parent, name, place);
        var frame = rt.SceneObject.AddComponent(new PictureFrame());
        for (var i = 0; i < count; i++)
        {
            var picture = UiFactory.Container(rt, "Picture " + i, Placement.Fill);
            draw(picture, i);
            frame._pictures.Add(picture.SceneObject);
        }

        frame.Show(0);
        return frame;
    }

    public void Show(int index)
    {
        Shown = index >= 0 && index < _pictures.Count ? index : 0;
        for (var i = 0; i < _pictures.Count; i++)
        {
            _pictures[i].SetActive(i == Shown);
        }
    }
}
