/*
 * Supplies shader text for two ways of drawing. Vertex with Fragment lights each pixel, while
 * VertexLitWorld or VertexBakedWorld with FragmentVertexLit settles light and fog at the vertices
 * and leaves a texture lookup and a highlight curve per pixel. The out names of a vertex stage
 * must match the in names of its fragment stage, so rename them on both sides. Both routes share
 * their falloff, fog and highlight formulas, and changing one alone makes surfaces drawn by the
 * two routes differ in brightness.
 */
namespace HushHouse.Desktop.Rendering;

/// <summary>GLSL 330 sources of the house's lit shader: ambient, one directional light, up to 8 point lights, fog.</summary>
public static class LitShaderSource
{
    /// <summary>
    /// Fragment spells this 8 out in its array sizes and loop, and FragmentFor searches for that
    /// exact text, so raising the limit means editing all three together.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// The fourth component 0.0 keeps any translation in matNormal out of the normal, while 1.0
    /// lets matModel move the position. The vertex colour passes through because Fragment
    /// multiplies it in.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;


    /// <summary>
    /// Merged static geometry, lit per vertex for <paramref name="lights"/> point lights (its large faces are
    /// cut into cells about a metre wide, so the light still falls off smoothly). Per-pixel work is one
    /// multiply-add (the fog is worked out per vertex too): the software rasteriser's fill rate stays for the moving things.
    /// </summary>
    public static string VertexLitWorld(int lights)
    {
        if (lights is < 0 or > MaxPointLights) throw new ArgumentOutOfRangeException(nameof(lights));
        // GLSL has no zero-length arrays, so with no lights the declarations vanish. With 3 lights
        // the caller must fill all three entries, since the loop reads each one.
        string arrays = lights == 0 ? "" : $$"""
            uniform vec3 pointPosition[{{lights}}];
            uniform vec3 pointColor[{{lights}}];
            uniform float pointRange[{{lights}}];
            """;
        // Falloff is (1 - d2 / range²) squared: at distance 2 with range 4 that is 0.75 squared,
        // or 0.5625, and the clamp holds it at 0 beyond the range. The 0.001 floor avoids dividing
        // by a zero range. The 1e-8 floor does the same for a light exactly on a vertex, which
        // then adds nothing because toLight is zero.
        string loop = lights == 0 ? "" : $$"""
            for (int i = 0; i < {{lights}}; i++)
                {
                    vec3 toLight = pointPosition[i] - vertexPosition;
                    float d2 = dot(toLight, toLight);
                    float range = max(pointRange[i], 0.001);
                    float fall = clamp(1.0 - d2 / (range * range), 0.0, 1.0);
                    fall *= fall;
                    light += pointColor[i] * fall * max(dot(n, toLight * inversesqrt(max(d2, 1e-8))), 0.0);
                }
            """;
        // Positions and normals are used without a model matrix or normalising, so the mesh must
        // already be in world space with unit normals. Doubled braces mark the C# holes and leave
        // single braces to GLSL. A fog density of 0.05 at 10 units gives f = 0.5 and keep of about
        // 0.78. The result is split into a factor and an addend so that the texture tints the
        // surface but not the fog or glow.
        return $$"""
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec3 vertexNormal;
            in vec4 vertexColor;

            uniform mat4 mvp;
            uniform vec3 ambientColor;
            uniform vec3 sunDirection;
            uniform vec3 sunColor;
            uniform vec4 colDiffuse;
            uniform vec3 emissive;
            uniform vec3 viewPosition;
            uniform vec3 fogColor;
            uniform float fogDensity;
            {{arrays}}

            out vec2 fragTexCoord;
            out vec4 fragLight;  // surface colour times light times the fog's share; alpha in w
            out vec3 fragAdd;    // what the fog and the glow add on top

            void main()
            {
                vec3 n = vertexNormal;
                vec3 light = ambientColor * (0.85 + 0.15 * n.y);
                light += sunColor * max(dot(n, -sunDirection), 0.0);
                {{loop}}
                float f = fogDensity * length(viewPosition - vertexPosition);
                float keep = clamp(exp(-f * f), 0.0, 1.0);
                vec4 surface = colDiffuse * vertexColor;
                fragTexCoord = vertexTexCoord;
                fragLight = vec4(surface.rgb * light * keep, surface.a);
                fragAdd = fogColor * (1.0 - keep) + emissive * keep;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;
    }

    /// <summary>
    /// Merged static geometry whose light was baked into its vertex colours (surface colour times light): the
    /// vertex stage only adds the fog and the glow.
    /// </summary>
    public const string VertexBakedWorld = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;

        out vec2 fragTexCoord;
        out vec4 fragLight;
        out vec3 fragAdd;

        void main()
        {
            float f = fogDensity * length(viewPosition - vertexPosition);
            float keep = clamp(exp(-f * f), 0.0, 1.0);
            vec4 surface = colDiffuse * vertexColor;
            fragTexCoord = vertexTexCoord;
            fragLight = vec4(surface.rgb * keep, surface.a);
            fragAdd = fogColor * (1.0 - keep) + emissive * keep;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Values up to 0.8 pass unchanged and the excess is squeezed towards 1.0: an input of 1.0 is
    /// 0.2 over, 0.2 / (1 + 1) = 0.1, and the output is 0.9. Fog is already in fragAdd, so the
    /// curve acts after it, as in Fragment.
    /// </summary>
    public const string FragmentVertexLit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragLight;
        in vec3 fragAdd;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 color = t.rgb * fragLight.rgb + fragAdd;
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + over / (1.0 + over * 5.0);
            finalColor = vec4(color, t.a * fragLight.a);
        }
        """;

    /// <summary>
    /// The fragment stage for exactly <paramref name="lights"/> point lights. The software rasteriser runs every
    /// iteration of a loop whatever its exit test, so each object gets the variant for the lights that reach it.
    /// </summary>
    public static string FragmentFor(int lights)
    {
        if (lights is < 0 or > MaxPointLights) throw new ArgumentOutOfRangeException(nameof(lights));
        // Replace leaves the text as it is when it finds no match, so respacing these pieces of
        // Fragment silently loses the fixed count. With 0 lights the loop body never runs, yet the
        // arrays keep length 1 because the body still names them.
        return Fragment
            .Replace("uniform int pointCount;", "", StringComparison.Ordinal)
            .Replace("for (int i = 0; i < 8; i++)", $"for (int i = 0; i < {lights}; i++)", StringComparison.Ordinal)
            .Replace("if (i >= pointCount) break;", "", StringComparison.Ordinal)
            .Replace("[8]", $"[{Math.Max(lights, 1)}]", StringComparison.Ordinal);
    }

    /// <summary>
    /// Works as it stands, with pointCount limiting the slots read, and is also the template for
    /// FragmentFor. The normal is normalised again because interpolation shortens it, and flipped
    /// on back faces so they are lit from their own side. Skipping lights past their range matters:
    /// squaring a negative falloff would make them brighten again with distance.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;

        uniform vec3 ambientColor;
        uniform vec3 sunDirection;   // direction the light travels, normalised
        uniform vec3 sunColor;       // colour times intensity; black when there is no sun
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];  // colour times intensity
        uniform float pointRange[8];
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;

            // a little sky-versus-ground shading keeps unlit faces from going flat
            vec3 light = ambientColor * (0.85 + 0.15 * n.y);
            light += sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < 8; i++)
            {
                if (i >= pointCount) break;
                vec3 toLight = pointPosition[i] - fragPosition;
                float d2 = dot(toLight, toLight);
                float range = max(pointRange[i], 0.001);
                float r2 = range * range;
                if (d2 >= r2) continue;
                float fall = 1.0 - d2 / r2;
                fall *= fall;
                light += pointColor[i] * fall * max(dot(n, toLight * inversesqrt(max(d2, 1e-8))), 0.0);
            }

            vec3 color = albedo.rgb * light + emissive;
            float dist = length(viewPosition - fragPosition);
            float f = fogDensity * dist;
            float fog = clamp(exp(-f * f), 0.0, 1.0);
            color = mix(fogColor, color, fog);
            // a soft shoulder instead of a hard clip keeps bright walls from burning out to flat white
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + over / (1.0 + over * 5.0);
            finalColor = vec4(color, albedo.a);
        }
        """;
}
