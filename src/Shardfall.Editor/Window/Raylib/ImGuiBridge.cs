using System.Numerics;
using ImGuiNET;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Editor.Window;

/// <summary>
/// Dear ImGui drawn through Raylib: the font atlas is uploaded as a texture, the pointer, wheel, keys and typed
/// characters are handed to ImGui each frame, and its triangle lists are drawn with rlgl, clipped to each
/// command's rectangle. Only the window's own thread calls it, between BeginDrawing and EndDrawing.
/// </summary>
public sealed unsafe class ImGuiBridge : IDisposable
{
    private readonly IntPtr _context;
    private Texture2D _font;
    private bool _disposed;

    private static readonly (KeyboardKey Key, ImGuiKey ImKey)[] s_keys =
    [
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.Home, ImGuiKey.Home),
        (KeyboardKey.End, ImGuiKey.End), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
        (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter), (KeyboardKey.Escape, ImGuiKey.Escape),
        (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C), (KeyboardKey.V, ImGuiKey.V), (KeyboardKey.X, ImGuiKey.X),
        (KeyboardKey.Z, ImGuiKey.Z), (KeyboardKey.Y, ImGuiKey.Y),
    ];

    /// <param name="fontFile">A TrueType font for the panels, or null for ImGui's own.</param>
    public ImGuiBridge(string? fontFile, float fontSize = 17f)
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.NativePtr->IniFilename = null;   // no imgui.ini beside the game
        if (fontFile != null && File.Exists(fontFile)) io.Fonts.AddFontFromFileTTF(fontFile, fontSize);
        else io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out _);
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _font = RL.LoadTextureFromImage(image);
        io.Fonts.SetTexID(new IntPtr(_font.Id));
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 4f;
        style.FrameRounding = 3f;
    }

    /// <summary>True while ImGui wants the pointer (over a panel): the scene leaves clicks and drags to it.</summary>
    public bool WantsPointer => ImGui.GetIO().WantCaptureMouse;
    /// <summary>True while a text field has the keyboard: the editor's keys are off.</summary>
    public bool WantsKeyboard => ImGui.GetIO().WantCaptureKeyboard;

    /// <summary>Starts a frame of panels with this turn's input.</summary>
    public void NewFrame(float dt)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        io.DeltaTime = dt > 0 ? dt : 1f / 60f;
        var mouse = RL.GetMousePosition();
        io.AddMousePosEvent(mouse.X, mouse.Y);
        io.AddMouseButtonEvent(0, RL.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, RL.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, RL.IsMouseButtonDown(MouseButton.Middle));
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) io.AddMouseWheelEvent(wheel.X, wheel.Y);
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, ctrl);
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, shift);
        foreach (var (key, imKey) in s_keys) io.AddKeyEvent(imKey, RL.IsKeyDown(key));
        int c;
        while ((c = RL.GetCharPressed()) != 0) io.AddInputCharacter((uint)c);
        ImGui.NewFrame();
    }

    /// <summary>Draws the frame's panels over whatever is on screen.</summary>
    public void Render()
    {
        ImGui.Render();
        var data = ImGui.GetDrawData();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue;
                var clip = cmd.ClipRect;
                RL.BeginScissorMode((int)(clip.X - data.DisplayPos.X), (int)(clip.Y - data.DisplayPos.Y),
                    (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                uint texture = (uint)cmd.TextureId.ToInt64();
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(texture);
                for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
                {
                    if (Rlgl.CheckRenderBatchLimit(3))
                    {
                        Rlgl.Begin(DrawMode.Triangles);
                        Rlgl.SetTexture(texture);
                    }
                    for (uint k = 0; k < 3; k++)
                    {
                        ushort index = list.IdxBuffer[(int)(cmd.IdxOffset + i + k)];
                        var v = list.VtxBuffer[(int)(cmd.VtxOffset + index)];
                        Rlgl.Color4ub((byte)(v.col & 0xFF), (byte)((v.col >> 8) & 0xFF), (byte)((v.col >> 16) & 0xFF), (byte)(v.col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X, v.pos.Y);
                    }
                }
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                RL.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.UnloadTexture(_font);
        ImGui.DestroyContext(_context);
    }
}
