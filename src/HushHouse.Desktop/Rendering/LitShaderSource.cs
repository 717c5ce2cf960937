namespace HushHouse.Desktop.Rendering;

/// <summary>What a variant of the lit shader adds to plain lighting.</summary>
[Flags]
public enum LitFeatures
{
    None = 0,
    /// <summary>What stands between the lens and the point kept in sight is dithered away around the line to it.</summary>
    SeeThrough = 1,
    /// <summary>The characters' shadows from one lamp: a depth map seen from the lamp takes that lamp's light away.</summary>
    Shadow = 2,
}

/// <summary>GLSL 330 sources of the house's lit shader: ambient, one directional light, up to 8 point lights, fog.</summary>
public static class LitShaderSource
{
    /// <summary>
    /// Fragment spells this 8 out in its array sizes and loop, and FragmentFor searches for that
    /// exact text, so raising the limit means editing all three together.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>Fragment-stage code of the see-through tube: a 4 x 4 ordered dither thins what lies near the line from the lens to the point.</summary>
    const string SeeThroughFunctions = """
        uniform vec3 seeFrom;
        uniform vec3 seeTo;
        uniform float seeRadius;
        const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);

        bool seenThrough(vec3 p)
        {
            vec3 axis = seeTo - seeFrom;
            float t = dot(p - seeFrom, axis) / max(dot(axis, axis), 1e-4);
            if (t <= 0.0 || t >= 1.0) return false;
            // widest near the lens, narrow at the point, so the floor it stands on stays whole
            float r = seeRadius * mix(1.0, 0.35, t);
            float d = length(p - (seeFrom + axis * t));
            float keep = mix(0.2, 1.0, clamp((d - 0.5 * r) / (0.5 * r), 0.0, 1.0));
            ivec2 c = ivec2(gl_FragCoord.xy) & 3;
            return (bayer[c.y * 4 + c.x] + 0.5) / 16.0 >= keep;
        }
        """;

    /// <summary>Vertex-stage code of the shadow: where the vertex falls in the lamp's depth map, and how much of its light that lamp gives.</summary>
    const string ShadowVertexFunctions = """
        uniform mat4 shadowMatrix;
        uniform vec3 shadowLampPosition;
        uniform vec3 shadowLampColor;
        uniform float shadowLampRange;
        out vec4 fragShadowPos;
        out float fragShadowShare;

        void shadowSetup(vec3 p, vec3 n)
        {
            fragShadowPos = shadowMatrix * vec4(p, 1.0);
            vec3 toLight = shadowLampPosition - p;
            float d2 = dot(toLight, toLight);
            float range = max(shadowLampRange, 0.001);
            float fall = clamp(1.0 - d2 / (range * range), 0.0, 1.0);
            vec3 direct = shadowLampColor * fall * fall * max(dot(n, toLight * inversesqrt(max(d2, 1e-8))), 0.0);
            // the lamp's part of the light here, at most most of it: the room's other light stays in the shadow
            fragShadowShare = clamp(dot(direct, vec3(0.2126, 0.7152, 0.0722)) * 1.5, 0.0, 0.7);
        }
        """;

    /// <summary>
    /// Fragment-stage code of the shadow. The depth map holds only the characters, so a surface is in shadow when it
    /// lies a little (up to 2.5 m) beyond a character as the lamp sees it: never through a floor into the room below.
    /// </summary>
    const string ShadowFragmentFunctions = """
        uniform sampler2D shadowMap;
        uniform vec2 shadowNearFar;
        uniform float shadowTexel;
        in vec4 fragShadowPos;
        in float fragShadowShare;

        float casterDistance(vec2 uv)
        {
            float z = texture(shadowMap, uv).r * 2.0 - 1.0;
            float n = shadowNearFar.x, f = shadowNearFar.y;
            return 2.0 * n * f / (f + n - z * (f - n));
        }

        float shadowLight()
        {
            if (fragShadowPos.w <= 0.0 || fragShadowShare <= 0.0) return 1.0;
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0) return 1.0;
            float here = fragShadowPos.w, dark = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 o = vec2((i & 1) == 0 ? -0.5 : 0.5, i < 2 ? -0.5 : 0.5) * shadowTexel * 1.5;
                float gap = here - casterDistance(p.xy + o);
                dark += (gap > 0.03 && gap < 2.5) ? 0.25 : 0.0;
            }
            return 1.0 - dark * fragShadowShare;
        }
        """;

    /// <summary>Adds a variant's declarations after the version line and its calls where <paramref name="mark"/> stands.</summary>
    static string With(string source, string declarations, string mark, string call)
    {
        int line = source.IndexOf('\n', StringComparison.Ordinal);
        var withDecl = source[..(line + 1)] + declarations + "\n" + source[(line + 1)..];
        return call.Length == 0 ? withDecl : withDecl.Replace(mark, call + "\n" + mark, StringComparison.Ordinal);
    }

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
    public static string VertexLitWorld(int lights, LitFeatures features = LitFeatures.None)
        => WorldVertexFeatures(VertexLitWorldPlain(lights), features);

    static string WorldVertexFeatures(string source, LitFeatures features)
    {
        if (features.HasFlag(LitFeatures.SeeThrough)) source = With(source, "out vec3 fragWorld;", "gl_Position =", "fragWorld = vertexPosition;");
        if (features.HasFlag(LitFeatures.Shadow)) source = With(source, ShadowVertexFunctions, "gl_Position =", "shadowSetup(vertexPosition, vertexNormal);");
        return source;
    }

    static string VertexLitWorldPlain(int lights)
    {
        if (lights is < 0 or > MaxPointLights) throw new ArgumentOutOfRangeException(nameof(lights));
        string arrays = lights == 0 ? "" : $$"""
            uniform vec3 pointPosition[{{lights}}];
            uniform vec3 pointColor[{{lights}}];
            uniform float pointRange[{{lights}}];
            """;
        string loop = lights == 0 ? "" : $$"""
            for (int i = 0; i < {{lights}}; i++)
                {
                    vec3 toLight = pointPosition[i] - vertexPosition;
                    float d2 = dot(toLight, toLight);
                    float range = max(pointRange[i], 0.001);
                    float fall = clamp(1.0 - d2 / (range * range), 0.0, 1.0);
                    fall *= fall;
                    // what the lamp's room bounces reaches the faces turned away from it too, as in the house's bake
                    light += pointColor[i] * fall * (max(dot(n, toLight * inversesqrt(max(d2, 1e-8))), 0.0) + 0.15 * fall);
                }
            """;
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
    public static readonly string VertexBakedWorld = VertexBakedWorldFor(LitFeatures.None);

    public static string VertexBakedWorldFor(LitFeatures features) => WorldVertexFeatures(VertexBakedWorldPlain, features);

    const string VertexBakedWorldPlain = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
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

    public static readonly string FragmentVertexLit = FragmentVertexLitFor(LitFeatures.None);

    /// <summary>The fragment stage of world meshes lit per vertex (or baked), with <paramref name="features"/>.</summary>
    public static string FragmentVertexLitFor(LitFeatures features)
    {
        var source = FragmentVertexLitPlain;
        if (features.HasFlag(LitFeatures.SeeThrough))
            source = With(source, "in vec3 fragWorld;\n" + SeeThroughFunctions, "vec4 t = texture", "if (seenThrough(fragWorld)) discard;");
        if (features.HasFlag(LitFeatures.Shadow))
            source = With(source, ShadowFragmentFunctions, "vec3 over =", "color = t.rgb * fragLight.rgb * shadowLight() + fragAdd;");
        return source;
    }

    const string FragmentVertexLitPlain = """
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
    public static string FragmentFor(int lights, LitFeatures features = LitFeatures.None)
    {
        if (lights is < 0 or > MaxPointLights) throw new ArgumentOutOfRangeException(nameof(lights));
        var source = features.HasFlag(LitFeatures.SeeThrough)
            ? With(Fragment, SeeThroughFunctions, "vec4 albedo =", "if (seenThrough(fragPosition)) discard;")
            : Fragment;
        return source
            .Replace("uniform int pointCount;", "", StringComparison.Ordinal)
            .Replace("for (int i = 0; i < 8; i++)", $"for (int i = 0; i < {lights}; i++)", StringComparison.Ordinal)
            .Replace("if (i >= pointCount) break;", "", StringComparison.Ordinal)
            .Replace("[8]", $"[{Math.Max(lights, 1)}]", StringComparison.Ordinal);
    }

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
                // what the lamp's room bounces reaches the faces turned away from it too, as in the house's bake
                light += pointColor[i] * fall * (max(dot(n, toLight * inversesqrt(max(d2, 1e-8))), 0.0) + 0.15 * fall);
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
