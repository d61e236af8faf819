using Busway.Platform.Core;

namespace Busway.Platform.Scenes;

/// <summary>
/// The order a depth-first walk of the loaded scenes meets objects in: scene by scene (the
/// keep-alive scene last), roots in order, a parent before its children, children in order.
/// </summary>
internal static class SceneOrder
{
    public static readonly Comparison<SceneObject> ObjectComparison = Compare;

    public static int Compare(SceneObject a, SceneObject b)
    {
        if (a == b)
        {
            return 0;
        }

        var sa = SceneRank(a);
        var sb = SceneRank(b);
        if (sa != sb)
        {
            return sa.CompareTo(sb);
        }

        var x = a.Transform;
        var y = b.Transform;
        var da = Depth(x);
        var db = Depth(y);
        while (da > db)
        {
            x = x.Parent!;
            da--;
        }

        while (db > da)
        {
            y = y.Parent!;
            db--;
        }

        if (x == y)
        {
            // One is the other's ancestor, which comes first.
            return Depth(a.Transform) < Depth(b.Transform) ? -1 : 1;
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    /// <summary>Two components: their objects' order, then their order on a shared object.</summary>
    public static int Compare(Component a, Component b)
    {
        if (a.SceneObject != b.SceneObject)
        {
            return Compare(a.SceneObject, b.SceneObject);
        }

        var components = a.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] == a)
            {
                return a == b ? 0 : -1;
            }

            if (components[i] == b)
            {
                return 1;
            }
        }

        return 0;
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    private static int SceneRank(SceneObject o)
    {
        var scene = o.Scene;
        var scenes = o.Engine.Scenes;
        if (scene == scenes.KeepAliveScene)
        {
            return int.MaxValue;
        }

        var loaded = scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (loaded[i] == scene)
            {
                return i;
            }
        }

        return int.MaxValue - 1;
    }

    /// <summary>Scene order for components seen as <typeparamref name="T"/>.</summary>
    public sealed class Of<T> : IComparer<T>
        where T : class
    {
        public static readonly Of<T> Instance = new();

        public static readonly Comparison<T> Comparison = Instance.Compare;

        public int Compare(T? x, T? y) => SceneOrder.Compare((Component)(object)x!, (Component)(object)y!);
    }
}
