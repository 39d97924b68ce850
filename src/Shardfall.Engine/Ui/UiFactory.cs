using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Ui;

/// <summary>
/// Shorthand for building screens in code: a canvas, then elements placed on their parents.
/// <code>
/// var canvas = UiFactory.Canvas("Hud", sortOrder: 10);
/// var play = UiFactory.Add&lt;Button&gt;(canvas.Transform, "Play", new(0.5f, 0.2f), Vector2.Zero, new(300, 90));
/// play.Clicked += OnPlay;
/// UiFactory.AddTo&lt;Image&gt;(play).Color = new(0.2f, 0.7f, 0.3f, 1);   // the button's face
/// UiFactory.Add&lt;TextLabel&gt;(play.Transform, "Label").Text = "Play";   // stretches over the button
/// </code>
/// </summary>
public static class UiFactory
{
    /// <summary>A root object with a <see cref="Ui.Canvas"/>.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child object stretched over its parent, with a <typeparamref name="T"/> on it.</summary>
    public static T Add<T>(Transform parent, string name) where T : Component, new()
    {
        var go = NewChild(parent, name);
        var rect = go.AddComponent<RectTransform>().Stretch();
        // Asking for a bare layout element gets the one just placed, not a second one that would override it.
        return rect as T ?? go.AddComponent<T>();
    }

    /// <summary>A child object of fixed size at an anchor point of the parent (pivot on the anchor), with a <typeparamref name="T"/>.</summary>
    public static T Add<T>(Transform parent, string name, Vector2 anchor, Vector2 anchoredPosition, Vector2 size) where T : Component, new()
    {
        var go = NewChild(parent, name);
        var rect = go.AddComponent<RectTransform>();
        rect.Place(anchor, anchoredPosition, size);
        return rect as T ?? go.AddComponent<T>();
    }

    /// <summary>Adds another element to an element's object (the image face of a button).</summary>
    public static T AddTo<T>(Component on) where T : Component, new() => on.GameObject.AddComponent<T>();

    /// <summary>An empty stretched group (a screen or a panel) under <paramref name="parent"/>.</summary>
    public static RectTransform Panel(Transform parent, string name) => NewChild(parent, name).AddComponent<RectTransform>().Stretch();

    private static GameObject NewChild(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
