using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Ui;

namespace Shardfall.Content.Scenes;

/// <summary>
/// A small strip at the foot of the screen, "Progress is not being saved", shown while the save folder refuses the
/// game's writes (read-only, a file where the folder should be, a full disk) and gone with the first save that
/// succeeds. It takes no touch and covers nothing the player needs, so the game plays on under it; it sits above
/// every screen, the pause screen included, since a player about to quit is the one who most needs to know.
/// It follows the store at the end of every frame, paused frames too, right after the store's own write.
/// </summary>
public sealed class SaveNotice
{
    public const string Message = "Progress is not being saved";
    /// <summary>Above the pause screen (110) and the fader.</summary>
    public const int SortOrder = 130;

    private readonly Runtime _runtime;
    private readonly Action _check;

    private SaveNotice(Runtime runtime, GameObject root, TextLabel label)
    {
        _runtime = runtime;
        Root = root;
        Label = label;
        _check = Check;
    }

    /// <summary>The notice's canvas object (active while shown).</summary>
    public GameObject Root { get; }

    public TextLabel Label { get; }

    public bool Shown => Root.ActiveSelf;

    /// <summary>Builds the notice (hidden) on <paramref name="runtime"/>; it lives as long as the runtime and survives scene loads.</summary>
    public static SaveNotice Attach(Runtime runtime)
    {
        runtime.MakeCurrent();
        var canvas = UiFactory.Canvas(nameof(SaveNotice), SortOrder);
        var root = canvas.GameObject;
        GameObject.DontDestroyOnLoad(root);
        // At the foot of the screen, below the swipe hint, the joystick and every screen's card.
        var strip = UiFactory.Add<Image>(canvas.Transform, "Strip", new(0.5f, 0f), new(0, 30), new(400, 40));
        strip.Color = new Vector4(0.12f, 0.06f, 0.04f, 0.82f);
        strip.CornerRadius = 20f;
        var label = UiFactory.Add<TextLabel>(strip.Transform, "Text");
        label.FontSize = 24f;
        label.Color = new Vector4(1f, 0.8f, 0.3f, 1f);
        label.OutlineWidth = 0f;
        label.Text = Message;
        root.SetActive(false);
        var notice = new SaveNotice(runtime, root, label);
        runtime.AddEndOfFrameHandler(notice._check);
        return notice;
    }

    private void Check()
    {
        if (!Root.IsAlive) return;
        bool failing = PreferenceStore.For(_runtime)?.IsFailingToSave == true;
        if (failing != Root.ActiveSelf) Root.SetActive(failing);
    }
}
