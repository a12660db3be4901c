/*
 * Holds the GLSL text of two programs, each a vertex and a fragment stage joined by matching out
 * and in variables, so both ends must change together. The lit pair takes the tint out of the
 * instance matrix, restores the bottom row to 0, 0, 0, 1 and only then transforms; vertex alpha
 * sets how far the tint recolours a vertex. Its fragment stage tests alpha before lighting and
 * premultiplies after fog, so the fog colour is scaled by alpha too. The sky pair, compiled by
 * SkyPass, rebuilds a view ray per pixel from uniforms that C# code finds by name.
 */
namespace Vantrel.Desktop.Rendering;

/// <summary>The GLSL 330 sources of the lit surface shader and the sky.</summary>
internal static class ShaderSources
{
    // Every draw is instanced: the tint rides in the bottom row of each instance matrix, which an affine transform leaves unused.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float exactNormals;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 linear = mat3(model);
            fragNormal = exactNormals > 0.5 ? transpose(inverse(linear)) * vertexNormal : linear * vertexNormal;
            gl_Position = mvp * world;
            fragPosition = world.xyz;
            vec3 base = mix(vertexColor.rgb, vertexColor.rgb * tint.rgb, vertexColor.a);
            fragColor = vec4(base, tint.a);
        }
        """;

    // Wrapped Lambert from one directional light over a sky/ground ambient, then exp2 fog towards the horizon colour.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform vec3 emission;
        uniform float alphaCutoff;
        uniform float premultiply;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            if (base.a < alphaCutoff) discard;
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDirection);
            const float wrap = 0.45;
            float diffuse = max((dot(n, toLight) + wrap) / (1.0 + wrap), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 viewDir = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, viewDir), 0.0), 3.0) * 0.18;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + rim * ambientSky;
            vec3 color = mix(lit, base.rgb, unlit) + emission;
            float dist = length(viewPosition - fragPosition);
            float fog = exp2(-fogDensity * fogDensity * dist * dist * 1.442695);
            color = mix(fogColor, color, clamp(fog, 0.0, 1.0));
            float alpha = base.a;
            color = mix(color, color * alpha, premultiply);
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// SkyPass draws a flat rectangle in window pixels, and mvp, which raylib fills in by its
    /// default name, maps it to clip space. Dividing by w gives ndc, running from -1 to 1 across
    /// the screen with y up, and the fragment stage scales it by tanHalfFov to lean the view ray
    /// away from cameraForward. In a 1280 by 720 window, pixel (0, 0) gives (-1, 1), the top left
    /// ray, and (640, 360) gives (0, 0), which is cameraForward itself. Interpolating ndc between
    /// the corners is exact because w is the same at all of them.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec2 ndc;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            ndc = gl_Position.xy / gl_Position.w;
        }
        """;

    // The view ray of each pixel picks a colour by its elevation; a soft glow marks the sun.
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 cameraForward;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec2 tanHalfFov;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 ray = normalize(cameraForward + ndc.x * tanHalfFov.x * cameraRight + ndc.y * tanHalfFov.y * cameraUp);
            float h = ray.y;
            vec3 color = h >= 0.0
                ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55))
                : mix(skyHorizon, skyBottom, pow(clamp(-h, 0.0, 1.0), 0.7));
            float sun = max(dot(ray, -normalize(sunDirection)), 0.0);
            color += sunColor * (pow(sun, 64.0) * 0.35 + pow(sun, 8.0) * 0.08);
            finalColor = vec4(color, 1.0);
        }
        """;
}
