/*
 * Compiles a vertex and fragment source pair into a shader, wraps it in a material for mesh
 * drawing, and feeds its uniforms. The constructor resolves the uniform locations by name; callers
 * then hand the public ones back to the Set overloads. Uniform values stay in a program until
 * overwritten, so SetFrame loads the values shared by a frame's draws, and SetShadows or Set
 * change what differs from draw to draw. FrameUniforms is the plain holder that SetFrame reads,
 * filled before the call.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Shardfall.Engine.Rendering.Raylib;

/// <summary>One compiled program with its uniform locations looked up once.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    /// <summary>
    /// Owned here and released by Dispose; Material carries the same handle, so it must not be
    /// drawn with after that.
    /// </summary>
    public readonly Shader Shader;
    public RlMaterial Material;
    public readonly bool Valid;
    private readonly int _viewProj, _viewPos, _lightDir, _lightColor, _ambient, _fogOn, _fogColor, _fogStart, _fogEnd,
        _shadows, _shadowCount, _shadowStrength;
    /// <summary>
    /// Locations for the per-draw values, -1 where the program has no such active uniform; Set
    /// ignores a negative location, so callers need not check.
    /// </summary>
    public readonly int Color, OutlineColor, OutlineWidth, Tint, Glossiness, WobbleX, WobbleZ, FillCentre, SurfaceColor, Shape, RingInner, Pattern, TrimColor;

    public LitProgram(string vertex, string fragment, bool instanced)
    {
        // GLSL wants the version directive ahead of other code, so the define goes between it and
        // the vertex source. The fragment stage does not get INSTANCED.
        string defines = ShaderSource.Version + (instanced ? "#define INSTANCED\n" : "");
        Shader = RL.LoadShaderFromMemory(defines + vertex, ShaderSource.Version + fragment);
        Valid = RL.IsShaderValid(Shader);
        // DrawMeshInstanced takes the attribute for the per-instance matrix from the model-matrix
        // slot, so that slot is pointed at instanceTransform.
        if (instanced && Valid)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        _viewProj = Loc("viewProj"); _viewPos = Loc("viewPos"); _lightDir = Loc("lightDir"); _lightColor = Loc("lightColor");
        _ambient = Loc("ambient"); _fogOn = Loc("fogOn"); _fogColor = Loc("fogColor"); _fogStart = Loc("fogStart"); _fogEnd = Loc("fogEnd");
        _shadows = Loc("shadows"); _shadowCount = Loc("shadowCount"); _shadowStrength = Loc("shadowStrength");
        Color = Loc("_Color"); OutlineColor = Loc("_OutlineColor"); OutlineWidth = Loc("outlineWidth"); Tint = Loc("_Tint");
        Glossiness = Loc("_Glossiness"); WobbleX = Loc("_WobbleX"); WobbleZ = Loc("_WobbleZ"); FillCentre = Loc("fillCentre");
        SurfaceColor = Loc("_SurfaceColor"); Shape = Loc("shape"); RingInner = Loc("ringInner");
        Pattern = Loc("_Pattern"); TrimColor = Loc("_TrimColor");
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    private int Loc(string name) => Valid ? RL.GetShaderLocation(Shader, name) : -1;

    public void SetFrame(in FrameUniforms f)
    {
        if (!Valid) return;
        if (_viewProj >= 0) RL.SetShaderValueMatrix(Shader, _viewProj, f.ViewProjRl);
        Set(_viewPos, f.ViewPos);
        Set(_lightDir, f.LightDir);
        Set(_lightColor, f.LightColor);
        Set(_ambient, f.Ambient);
        Set(_fogOn, f.FogOn);
        Set(_fogColor, f.FogColor);
        Set(_fogStart, f.FogStart);
        Set(_fogEnd, f.FogEnd);
        Set(_shadowCount, f.ShadowCount);
        Set(_shadowStrength, f.ShadowStrength);
        // With a count of zero the array upload is skipped and old entries remain in the program;
        // the count sent above says how many are in use.
        if (_shadows >= 0 && f.ShadowCount > 0)
            fixed (Vector4* p = f.Shadows) RL.SetShaderValueV(Shader, _shadows, p, ShaderUniformDataType.Vec4, f.ShadowCount);
    }

    /// <summary>The contact-shadow casters for the next draws: the first <paramref name="count"/> of <paramref name="shadows"/>.</summary>
    public void SetShadows(Vector4[] shadows, int count)
    {
        // Replaces the casters SetFrame loaded, until the next SetShadows or SetFrame on this
        // program.
        if (!Valid) return;
        Set(_shadowCount, count);
        if (_shadows >= 0 && count > 0)
            fixed (Vector4* p = shadows) RL.SetShaderValueV(Shader, _shadows, p, ShaderUniformDataType.Vec4, count);
    }

    /// <summary>
    /// The overload picks the uniform type, so an int uniform needs an int argument: 0f would be
    /// sent as a float.
    /// </summary>
    public void Set(int loc, float v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float); }
    public void Set(int loc, int v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        if (Valid) RL.UnloadShader(Shader);
    }
}

/// <summary>What every program needs once per frame: camera, light, fog and contact shadows.</summary>
internal sealed class FrameUniforms
{
    public Matrix4x4 ViewProjRl;
    public Vector3 ViewPos, LightDir, LightColor, Ambient, FogColor;
    public int FogOn;
    public float FogStart, FogEnd, ShadowStrength;
    /// <summary>
    /// Room for 16 casters; ShadowCount must stay within 0 to 16, because the upload reads that
    /// many entries through a raw pointer.
    /// </summary>
    public readonly Vector4[] Shadows = new Vector4[16];
    public int ShadowCount;
}
