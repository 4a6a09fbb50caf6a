namespace Hollowmere.Platform.Rendering;

/// <summary>The game's GLSL 330 programs. World shaders take raylib's attribute names; filters use its default vertex stage.</summary>
internal static class ShaderSources
{
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _UvRect;   // offset xy, scale zw
        uniform float _FlipV;   // 1 for pictures stored top row first
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main() {
            vec2 uv = vertexTexCoord * _UvRect.zw + _UvRect.xy;
            fragTexCoord = vec2(uv.x, mix(uv.y, 1.0 - uv.y, _FlipV));
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * _Color;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    /// <summary>Ambient light plus one spot light (the torch) with the shadows of a few boxes, double-sided, in the renderer's frame.</summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _Ambient;
        uniform vec3 _LightPosition;
        uniform vec3 _LightDirection;
        uniform vec4 _LightColor;
        uniform float _LightIntensity;
        uniform float _LightRange;
        uniform float _LightCosOuter;
        uniform float _LightCosInner;
        // Moonlight through a window (off while _MoonColor.a is 0): parallel light that passes
        // only through the panes of a window in a wall of constant z, so its crossbars fall on
        // the floor and walls; _Emission makes a surface glow by itself (the panes).
        uniform vec4 _MoonColor;
        uniform vec3 _MoonDirection;
        uniform vec4 _MoonWindow;   // x min, x max, y min, y max of the glass
        uniform vec2 _MoonPlane;    // z of the window's wall, half width of the bars
        uniform vec2 _MoonBars;     // x and y of the crossbars
        uniform float _Emission;
        // Boxes that throw the torch's shadow (the room's furniture), in this frame.
        uniform int _OccluderCount;
        uniform vec3 _OccluderMin[8];
        uniform vec3 _OccluderMax[8];
        out vec4 finalColor;
        // How much of the torch reaches the fragment: the segment to the light is tested against
        // each box, and the length it runs inside one gives a soft edge where it only grazes a
        // corner. The first centimetre is left out so a surface does not shade itself.
        float torchSeen(vec3 from, vec3 toLight, float d) {
            vec3 dir = toLight;
            vec3 inv = 1.0 / mix(dir, vec3(1e-6), lessThan(abs(dir), vec3(1e-6)));
            float start = 0.01 / max(d, 0.0001);
            float seen = 1.0;
            for (int i = 0; i < _OccluderCount; i++) {
                vec3 t0 = (_OccluderMin[i] - from) * inv;
                vec3 t1 = (_OccluderMax[i] - from) * inv;
                vec3 tn = min(t0, t1), tf = max(t0, t1);
                float enter = max(max(max(tn.x, tn.y), tn.z), start);
                float exit = min(min(min(tf.x, tf.y), tf.z), 1.0);
                seen *= 1.0 - smoothstep(0.0, 0.04, (exit - enter) * d);
            }
            return seen;
        }
        void main() {
            vec4 albedo = texture(texture0, fragTexCoord) * _Color;
            if (albedo.a < 0.004) discard;
            vec3 toLight = _LightPosition - fragPosition;
            float d = length(toLight);
            vec3 l = toLight / max(d, 0.0001);
            float cone = smoothstep(_LightCosOuter, _LightCosInner, dot(-l, normalize(_LightDirection)));
            float falloff = clamp(1.0 - d / max(_LightRange, 0.0001), 0.0, 1.0);
            falloff *= falloff;
            vec3 n = normalize(fragNormal);
            float facing = abs(dot(n, l));
            float torch = _LightIntensity * 0.08 * cone * falloff * facing;
            if (torch > 0.0 && _OccluderCount > 0) torch *= torchSeen(fragPosition, toLight, d);
            vec3 light = _Ambient.rgb + _LightColor.rgb * torch;
            if (_MoonColor.a > 0.0) {
                float t = (fragPosition.z - _MoonPlane.x) / _MoonDirection.z;
                vec2 q = fragPosition.xy - _MoonDirection.xy * t;
                float soft = 0.02 + 0.03 * clamp(t, 0.0, 4.0);
                float inside = smoothstep(_MoonWindow.x - soft, _MoonWindow.x + soft, q.x) * (1.0 - smoothstep(_MoonWindow.y - soft, _MoonWindow.y + soft, q.x))
                             * smoothstep(_MoonWindow.z - soft, _MoonWindow.z + soft, q.y) * (1.0 - smoothstep(_MoonWindow.w - soft, _MoonWindow.w + soft, q.y));
                float bars = smoothstep(_MoonPlane.y, _MoonPlane.y + soft, abs(q.x - _MoonBars.x)) * smoothstep(_MoonPlane.y, _MoonPlane.y + soft, abs(q.y - _MoonBars.y));
                light += _MoonColor.rgb * (t > 0.0 ? inside * bars : 0.0) * abs(dot(n, _MoonDirection));
            }
            finalColor = vec4(albedo.rgb * (light + vec3(_Emission)), albedo.a);
        }
        """;

    /// <summary>
    /// Equirectangular sky. The direction of each pixel is built from the camera's axes in the
    /// game's frame; "_Rotation" turns the panorama about the vertical axis, in degrees.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Tint;
        uniform float _Exposure;
        uniform float _Rotation;
        uniform float _FlipV;
        uniform vec3 _CamRight;
        uniform vec3 _CamUp;
        uniform vec3 _CamForward;
        uniform vec2 _Tangents;   // tan(half fov) * aspect, tan(half fov)
        out vec4 finalColor;
        const float PI = 3.14159265;
        void main() {
            vec2 ndc = fragTexCoord * 2.0 - 1.0;
            vec3 dir = normalize(_CamForward + ndc.x * _Tangents.x * _CamRight + ndc.y * _Tangents.y * _CamUp);
            float heading = atan(dir.x, dir.z) + radians(_Rotation);
            float u = fract(0.25 + heading / (2.0 * PI));
            float v = 0.5 + asin(clamp(dir.y, -1.0, 1.0)) / PI;
            v = mix(v, 1.0 - v, _FlipV);
            vec4 c = textureLod(texture0, vec2(u, v), 0.0);
            finalColor = vec4(c.rgb * _Tint.rgb * 2.0 * _Exposure, 1.0);
        }
        """;

    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    public const string CameraImageFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * _Color; }
        """;

    /// <summary>Dark rows every few pixels and a slow bright band rolling down the picture.</summary>
    public const string ScanLinesFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Time;
        uniform float _Intensity;
        uniform float _LineSpacing;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord);
            float row = mod(floor(gl_FragCoord.y), max(_LineSpacing, 2.0));
            float dark = row < max(_LineSpacing, 2.0) * 0.5 ? 1.0 - _Intensity : 1.0;
            float band = smoothstep(0.0, 0.04, abs(fract(fragTexCoord.y + _Time * 0.07) - 0.5));
            c.rgb *= dark * mix(1.08, 1.0, band);
            finalColor = vec4(c.rgb, c.a);
        }
        """;

    /// <summary>Rows of the picture torn sideways in blocks, with the colour channels split.</summary>
    public const string GlitchFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Time;
        uniform float _Amount;
        out vec4 finalColor;
        float hash(float n) { return fract(sin(n) * 43758.5453); }
        void main() {
            float t = floor(_Time * 18.0);
            float block = floor(fragTexCoord.y * 24.0);
            float tear = hash(block + t * 7.0);
            float shift = tear > 0.78 ? (hash(block * 3.1 + t) - 0.5) * 0.12 * _Amount : 0.0;
            vec2 uv = vec2(fragTexCoord.x + shift, fragTexCoord.y);
            float split = 0.008 * _Amount;
            float r = texture(texture0, uv + vec2(split, 0.0)).r;
            vec4 g = texture(texture0, uv);
            float b = texture(texture0, uv - vec2(split, 0.0)).b;
            finalColor = vec4(r, g.g, b, g.a);
        }
        """;

    /// <summary>Shift ("_OffsetX", "_OffsetY" in screen sizes), warp ("_Warp"), whiten ("_WhiteFade") and darken ("_Dim", the calm glitch).</summary>
    public const string OffsetFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Time;
        uniform float _Warp;
        uniform float _WhiteFade;
        uniform float _Dim;
        uniform float _OffsetX;
        uniform float _OffsetY;
        out vec4 finalColor;
        void main() {
            vec2 uv = fragTexCoord + vec2(_OffsetX, _OffsetY);
            uv += _Warp * 0.04 * vec2(sin(uv.y * 14.0 + _Time * 3.0), cos(uv.x * 11.0 + _Time * 2.3));
            uv = clamp(uv, vec2(0.0), vec2(1.0));
            vec4 c = texture(texture0, uv);
            finalColor = vec4(mix(c.rgb * (1.0 - clamp(_Dim, 0.0, 1.0)), vec3(1.0), clamp(_WhiteFade, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>The arcade television: a bulging screen, a shadow mask, a vignette and a little noise.</summary>
    public const string ArcadeTvFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Time;
        uniform float _Curvature;
        uniform float _Vignette;
        uniform float _Noise;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        void main() {
            vec2 c = fragTexCoord * 2.0 - 1.0;
            c *= 1.0 + _Curvature * dot(c.yx, c.yx) * 0.5;
            vec2 uv = c * 0.5 + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) { finalColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
            vec3 col = texture(texture0, uv).rgb;
            float mask = mod(floor(gl_FragCoord.x), 3.0);
            vec3 tint = mask < 1.0 ? vec3(1.06, 0.97, 0.97) : (mask < 2.0 ? vec3(0.97, 1.06, 0.97) : vec3(0.97, 0.97, 1.06));
            col *= tint;
            float vig = 1.0 - _Vignette * dot(c, c) * 0.5;
            col *= clamp(vig, 0.0, 1.0);
            col += (hash(gl_FragCoord.xy + fract(_Time) * 100.0) - 0.5) * _Noise;
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// The scan lines, the offset filter and the arcade TV as one pass: each stage that is
    /// switched on (SCAN_LINES, OFFSET, ARCADE_TV; OPAQUE only sets alpha to one) works on the
    /// coordinates the later stage would have sampled the earlier one's picture at, so one
    /// texture fetch gives what the separate passes give. The scan-line darkening is interpolated
    /// between rows as sampling the scan-lined picture between pixel centres would blend them.
    /// With CAMERA_IMAGE the source is the world drawn over transparent black with premultiplied
    /// alpha, and the camera image (texture1 times "_CameraColor") is laid under it here: the
    /// background pass the scene would otherwise spend on copying the camera image is saved.
    /// CAMERA_ONLY: nothing of the world is in view, and texture0 is the camera image itself.
    /// </summary>
    public const string FilterChainBody = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 _CameraColor;
        uniform float _CameraFlipV;
        uniform vec2 _Size;
        uniform float _Time;
        uniform float _Intensity;
        uniform float _LineSpacing;
        uniform float _Warp;
        uniform float _WhiteFade;
        uniform float _Dim;
        uniform float _OffsetX;
        uniform float _OffsetY;
        uniform float _Curvature;
        uniform float _Vignette;
        uniform float _Noise;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        float rowShade(float row, float spacing) { return mod(row, spacing) < spacing * 0.5 ? 1.0 - _Intensity : 1.0; }
        void main() {
            vec2 uv = fragTexCoord;
        #ifdef ARCADE_TV
            vec2 c = uv * 2.0 - 1.0;
            c *= 1.0 + _Curvature * dot(c.yx, c.yx) * 0.5;
            uv = c * 0.5 + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) { finalColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
        #endif
        #ifdef OFFSET
            uv += vec2(_OffsetX, _OffsetY);
            uv += _Warp * 0.04 * vec2(sin(uv.y * 14.0 + _Time * 3.0), cos(uv.x * 11.0 + _Time * 2.3));
            uv = clamp(uv, vec2(0.0), vec2(1.0));
        #endif
        #if defined(CAMERA_ONLY)
            vec4 col = texture(texture0, vec2(uv.x, mix(uv.y, 1.0 - uv.y, _CameraFlipV))) * _CameraColor;
        #elif defined(CAMERA_IMAGE)
            vec4 layer = texture(texture0, uv);
            vec4 cam = texture(texture1, vec2(uv.x, mix(uv.y, 1.0 - uv.y, _CameraFlipV))) * _CameraColor;
            vec4 col = vec4(layer.rgb + cam.rgb * (1.0 - layer.a), layer.a + cam.a * (1.0 - layer.a));
        #else
            vec4 col = texture(texture0, uv);
        #endif
        #ifdef SCAN_LINES
            float spacing = max(_LineSpacing, 2.0);
            float y = uv.y * _Size.y - 0.5;
            float row = floor(y);
            float dark = mix(rowShade(row, spacing), rowShade(row + 1.0, spacing), y - row);
            float band = smoothstep(0.0, 0.04, abs(fract(uv.y + _Time * 0.07) - 0.5));
            col.rgb *= dark * mix(1.08, 1.0, band);
        #endif
        #ifdef OFFSET
            col.rgb = mix(col.rgb * (1.0 - clamp(_Dim, 0.0, 1.0)), vec3(1.0), clamp(_WhiteFade, 0.0, 1.0));
        #endif
        #ifdef ARCADE_TV
            float mask = mod(floor(gl_FragCoord.x), 3.0);
            col.rgb *= mask < 1.0 ? vec3(1.06, 0.97, 0.97) : (mask < 2.0 ? vec3(0.97, 1.06, 0.97) : vec3(0.97, 0.97, 1.06));
            col.rgb *= clamp(1.0 - _Vignette * dot(c, c) * 0.5, 0.0, 1.0);
            col.rgb += (hash(gl_FragCoord.xy + fract(_Time) * 100.0) - 0.5) * _Noise;
        #endif
        #if defined(OFFSET) || defined(ARCADE_TV) || defined(OPAQUE)
            col.a = 1.0;
        #endif
            finalColor = col;
        }
        """;
}
