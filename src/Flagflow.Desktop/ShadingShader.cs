/*
 * Two GLSL stages meant to be linked together: the vertex stage passes world-space position and
 * normal to the fragment stage, which lights each pixel from them, so the names and types of that
 * pair must match on both sides.
 */
namespace Flagflow.Desktop;

/// <summary>
/// GLSL for the shapes: a soft key light with wrap-around, a sky/ground fill and a faint highlight, so walls
/// and devices read clearly without harsh contrast.
/// </summary>
public static class ShadingShader
{
    /// <summary>
    /// The normal takes w = 0 so that translation cannot shift it. The attribute and matrix names
    /// are raylib's defaults, which it binds by name.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the negation; viewPos must be in world
    /// space like fragPosition. Wrap keeps 0.4 of the key light at 90 degrees and reaches zero
    /// where the dot product is -2/3. At emphasis 1 the colour moves 18% towards white face-on and
    /// 43% at the silhouette; alpha is untouched.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float emphasis;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float wrap = clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 base = colDiffuse.rgb;
            vec3 ambient = base * mix(vec3(0.50, 0.52, 0.58), vec3(0.78, 0.80, 0.86), sky);
            vec3 col = ambient * 0.62 + base * wrap * 0.52;
            vec3 h = normalize(l + v);
            col += vec3(1.0) * pow(max(dot(n, h), 0.0), 40.0) * 0.10;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            col += base * rim * 0.12;
            col = mix(col, vec3(1.0), emphasis * (0.18 + 0.25 * rim));
            finalColor = vec4(col, colDiffuse.a);
        }
        """;
}
