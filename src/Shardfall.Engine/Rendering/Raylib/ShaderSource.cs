/*
 * Holds the GLSL text that is joined into complete programs when a shader is loaded: the version
 * line first, then a vertex or fragment body. Fragment bodies that splice in the shared fog and
 * shadow block read the world position, normal and texture coordinate that the lit vertex body
 * writes. The particle vertex body instead passes on a texture coordinate and a colour, which the
 * particle and text fragments read. Stages link by these names and uniforms are found by name, so
 * a rename must be made in both stages and in the code that sets the values.
 */
namespace Shardfall.Engine.Rendering.Raylib;

/// <summary>
/// The game's GLSL 330 programs. World-space lighting: the vertex shaders pass world positions and normals,
/// and every program takes the frame's camera as <c>viewProj</c> (set once per frame) so the outline pass can
/// push vertices out in world space. <c>INSTANCED</c> builds read the model matrix from a per-instance attribute.
/// </summary>
internal static class ShaderSource
{
    /// <summary>
    /// GLSL accepts this directive only ahead of all other code, so it is joined on first. The
    /// bodies leave it out, which lets a define such as INSTANCED go between the two; the newline
    /// ends the directive.
    /// </summary>
    public const string Version = "#version 330\n";

    /// <summary>
    /// An outlineWidth above zero inflates the mesh for the outline pass. The push comes after the
    /// model matrix, so the width is in world units and an object's scale does not change it. Where
    /// hard edges split a vertex into copies with different normals, the averaged direction moves
    /// them together and the hull stays closed; a near-zero direction falls back to the normal. The
    /// inverse transpose keeps normals perpendicular under uneven scale, so the model matrix must
    /// be invertible; instanced builds compute it per vertex from their own matrix.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexTangent;   // xyz: the normal averaged over vertices at one position (outline direction)
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;   // raylib sets it per draw: the inverse transpose of the model matrix
        #endif
        uniform mat4 viewProj;
        uniform float outlineWidth;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUv;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifdef INSTANCED
            mat3 normalMatrix = transpose(inverse(mat3(model)));
        #else
            mat3 normalMatrix = mat3(matNormal);
        #endif
            vec3 n = normalize(normalMatrix * vertexNormal);
            if (outlineWidth > 0.0)
            {
                vec3 dir = vertexTangent.xyz;
                if (dot(dir, dir) < 1e-6) dir = vertexNormal;
                world.xyz += normalize(normalMatrix * dir) * outlineWidth;
            }
            fragPos = world.xyz;
            fragNormal = n;
            fragUv = vertexTexCoord;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// Must be spliced in after fragPos is declared, since both functions read it. Fog from 25 to
    /// 90 is half mixed at distance 57.5, and the 0.001 floor avoids dividing by zero when the two
    /// distances meet. Each shadow holds a caster's centre in xyz and its size in w; shadowCount
    /// must stay within the 16 slots. With w 0.5, one unit below the centre, the blob spreads to
    /// 0.575 and fades to 0.8, so strength 0.45 leaves 0.64 of the light in the middle. Overlapping
    /// shadows multiply.
    /// </summary>
    private const string Common = """
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec4 shadows[16];
        uniform int shadowCount;
        uniform float shadowStrength;

        vec3 applyFog(vec3 c)
        {
            if (fogOn == 0) return c;
            float d = length(viewPos - fragPos);
            float f = clamp((d - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            return mix(c, fogColor, f);
        }

        // A soft dark blob under each caster, on surfaces facing up and lying below the caster's centre.
        float contactShadow(vec3 n)
        {
            if (n.y < 0.3) return 1.0;
            float s = 1.0;
            for (int i = 0; i < shadowCount; i++)
            {
                vec4 c = shadows[i];
                float below = c.y - fragPos.y;
                if (below < 0.0) continue;
                float spread = c.w * (0.9 + below * 0.25);
                float r = length(fragPos.xz - c.xz) / spread;
                float fade = clamp(1.0 - below / (c.w * 8.0 + 1.0), 0.0, 1.0);
                s *= 1.0 - shadowStrength * (1.0 - smoothstep(0.35, 1.0, r)) * fade;
            }
            return s;
        }
        """;

    /// <summary>
    /// The outline pass returns early with a flat, fogged colour. Otherwise the light factor steps
    /// from 0.35 through 0.65 to 1.0 as the surface turns to the light; lightDir points away from
    /// the sun, hence the minus, and must arrive normalised. Tiles darken where the cell sum is
    /// odd, and GLSL's mod gives 1 for -1 as well, so the checker runs unbroken across the origin.
    /// The trim width is a fraction of the face's u range, softened over about a pixel by fwidth.
    /// Fog comes last so that it covers rim and shadow too.
    /// </summary>
    public const string ToonFragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform vec4 _Color;
        uniform vec4 _OutlineColor;
        uniform float outlineWidth;
        uniform vec4 _Pattern;    // x tile size (0: plain), y tile contrast, z trim width (of the face)
        uniform vec4 _TrimColor;
        out vec4 finalColor;
        """ + Common + """

        void main()
        {
            if (outlineWidth > 0.0) { finalColor = vec4(applyFog(_OutlineColor.rgb), 1.0); return; }
            vec3 n = normalize(fragNormal);
            vec3 albedo = _Color.rgb;
            if (_Pattern.x > 0.0 && n.y > 0.5)
            {
                // Floor tiles in world metres, so pieces laid end to end continue the pattern; trims along both edges.
                vec2 cell = floor(fragPos.xz / _Pattern.x);
                albedo *= 1.0 - _Pattern.y * mod(cell.x + cell.y, 2.0);
                float edge = min(fragUv.x, 1.0 - fragUv.x);
                float w = fwidth(fragUv.x);
                albedo = mix(albedo, _TrimColor.rgb, 1.0 - smoothstep(_Pattern.z - w, _Pattern.z + w, edge));
            }
            float ndl = dot(n, -lightDir);
            // Three soft bands: the toon look, without hard aliasing on the band edges.
            float band = 0.35 + 0.3 * smoothstep(-0.05, 0.05, ndl) + 0.35 * smoothstep(0.45, 0.55, ndl);
            vec3 v = normalize(viewPos - fragPos);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.22;
            vec3 c = albedo * (ambient * 0.55 + lightColor * band * 0.7) + rim * lightColor;
            c *= contactShadow(n);
            finalColor = vec4(applyFog(c), 1.0);
        }
        """;

    /// <summary>
    /// Back faces flip their normal so inner walls are lit as seen. Opacity rises towards grazing
    /// angles: a base alpha of 0.2 stays 0.2 head-on, before any highlight, and reaches 0.75
    /// edge-on. Specular adds to alpha as well, or highlights would vanish on clear glass. The dark
    /// line is full where facing is 0.2 or less and fades over at least 0.05, more when fwidth is
    /// large, to limit aliasing. The result needs alpha blending, since colour is not multiplied by
    /// alpha.
    /// </summary>
    public const string GlassFragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform vec4 _Color;
        uniform vec4 _Tint;
        uniform float _Glossiness;
        uniform vec4 _OutlineColor;
        uniform float outlineWidth;
        out vec4 finalColor;
        """ + Common + """

        void main()
        {
            if (outlineWidth > 0.0) { finalColor = vec4(applyFog(_OutlineColor.rgb), 1.0); return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPos);
            float facing = abs(dot(n, v));
            float fresnel = pow(1.0 - facing, 3.0);
            vec3 base = _Color.rgb * _Tint.rgb;
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 h = normalize(-lightDir + v);
            float specular = pow(max(dot(n, h), 0.0), 60.0) * _Glossiness;
            vec3 c = base * (ambient * 0.6 + lightColor * (0.35 + 0.45 * ndl)) + fresnel * 0.45 + specular * lightColor;
            float a = clamp(_Color.a * _Tint.a + fresnel * 0.55 + specular, 0.0, 1.0);
            if (gl_FrontFacing)
            {
                // Towards the silhouette a bright rim of light, then a dark line on the silhouette itself (it
                // carries on where the outline round the item is hidden, against the floor it lies on): the glass
                // stands out of a light track and a dark one alike.
                float edge = 1.0 - smoothstep(0.2, 0.2 + max(fwidth(facing) * 1.5, 0.05), facing);
                float rimLight = smoothstep(0.65, 0.3, facing) * (1.0 - edge);
                c = mix(c, lightColor * 0.7 + vec3(0.35), rimLight * 0.65);
                c = mix(c, _OutlineColor.rgb, edge);
                a = max(a, max(rimLight * 0.75, edge));
            }
            finalColor = vec4(applyFog(c), a);
        }
        """;

    /// <summary>
    /// The wobble values are slopes of the surface plane: 0.1 in x raises it by 0.03 at 0.3 to the
    /// right of the centre. Everything above the plane is discarded, and back faces seen through
    /// the opening stand in for the liquid's top, so the mesh must be closed and drawn without
    /// back-face culling. That top ignores the normal, which belongs to the far wall. A negative
    /// red in _SurfaceColor means no colour was chosen, and the liquid's own is mixed 35% towards
    /// white: 0.2 becomes 0.48.
    /// </summary>
    public const string LiquidFragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform vec4 _Color;
        uniform vec4 _SurfaceColor;
        uniform float _WobbleX;
        uniform float _WobbleZ;
        uniform vec3 fillCentre;   // world xz of the liquid's centre; y = height of the surface there
        out vec4 finalColor;
        """ + Common + """

        void main()
        {
            float surface = fillCentre.y + _WobbleX * (fragPos.x - fillCentre.x) + _WobbleZ * (fragPos.z - fillCentre.z);
            if (fragPos.y > surface) discard;
            if (!gl_FrontFacing)
            {
                // Looking through the cut at the inside: the lighter top of the liquid.
                vec3 top = _SurfaceColor.r < 0.0 ? mix(_Color.rgb, vec3(1.0), 0.35) : _SurfaceColor.rgb;
                finalColor = vec4(applyFog(top * (ambient * 0.4 + lightColor * 0.75)), 1.0);
                return;
            }
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -lightDir);
            float band = 0.45 + 0.25 * smoothstep(-0.05, 0.05, ndl) + 0.3 * smoothstep(0.45, 0.55, ndl);
            vec3 c = _Color.rgb * (ambient * 0.5 + lightColor * band * 0.7);
            finalColor = vec4(applyFog(c), 1.0);
        }
        """;

    /// <summary>
    /// Distance d is 0 at the middle of the quad and 1 at the middle of each side, so circles and
    /// rings lose the corners. Using fwidth keeps the soft edge about 1.5 pixels wide at any size.
    /// A ring with ringInner 0.7 is also empty below 0.7 - w and whole from 0.7 outwards.
    /// Discarding near-zero alpha stops the cut-away parts from writing depth. Only the fog of the
    /// shared block is used here.
    /// </summary>
    public const string UnlitFragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform vec4 _Color;
        uniform int shape;        // 0 square, 1 circle, 2 ring
        uniform float ringInner;  // inner radius of a ring, 0..1
        out vec4 finalColor;
        """ + Common + """

        void main()
        {
            float a = _Color.a;
            if (shape > 0)
            {
                float d = length(fragUv - vec2(0.5)) * 2.0;
                float w = fwidth(d) * 1.5;
                a *= 1.0 - smoothstep(1.0 - w, 1.0, d);
                if (shape == 2) a *= smoothstep(ringInner - w, ringInner, d);
            }
            if (a <= 0.003) discard;
            finalColor = vec4(applyFog(_Color.rgb), a);
        }
        """;

    /// <summary>Camera-facing particle quads: colour per vertex, a soft round edge from the texture coordinate.</summary>
    public const string ParticleVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Opacity is whole out to 0.6 of the radius, halved at 0.8 and gone at 1, so the quad's
    /// corners never show. The discard limit lies below one step of an 8-bit channel. No fog is
    /// applied: the vertex colour goes out as given.
    /// </summary>
    public const string ParticleFragment = """
        in vec2 fragUv;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragUv - vec2(0.5)) * 2.0;
            float a = fragColor.a * (1.0 - smoothstep(0.6, 1.0, d));
            if (a <= 0.003) discard;
            finalColor = vec4(fragColor.rgb, a);
        }
        """;

    /// <summary>World labels: the font atlas with a cut-out edge, so the empty parts of glyph quads write no depth.</summary>
    public const string TextFragment = """
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragUv);
            float a = t.a * fragColor.a * colDiffuse.a;
            if (a < 0.35) discard;
            finalColor = vec4(t.rgb * fragColor.rgb * colDiffuse.rgb, a);
        }
        """;

    /// <summary>
    /// The final pass over the finished scene: saturation and contrast about mid-grey, a tint, and corners darkened
    /// towards the edges of the portrait frame (with raylib's own textured vertex shader).
    /// </summary>
    public const string GradeFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float saturation;
        uniform float contrast;
        uniform vec3 tint;
        uniform float vignette;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(luma), c, saturation);
            c = (c - 0.5) * contrast + 0.5;
            c *= tint;
            // Round in the frame's own proportions: distance 1 at the middle of each edge.
            vec2 d = (fragTexCoord - 0.5) * 2.0;
            float r = length(d);
            c *= 1.0 - vignette * smoothstep(0.6, 1.45, r);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
