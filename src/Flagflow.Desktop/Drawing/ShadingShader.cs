namespace Flagflow.Desktop;

/// <summary>
/// GLSL for the shapes: a soft key light with wrap-around and a sky/ground fill, with a flat variant for the shadow pass, so walls
/// and devices read clearly without harsh contrast.
/// </summary>
public static class ShadingShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 lightDir;
        uniform float flatShade;
        uniform float floorY;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (flatShade > 0.5)
            {
                // Shadow pass: slide each point down the light onto the floor; what is under the floor stays put.
                float above = max(world.y - floorY, 0.0);
                world.xz += lightDir.xz * (above / max(-lightDir.y, 0.05));
                world.y = floorY;
                gl_Position = matProjection * matView * world;
            }
            else gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float emphasis;
        uniform float flatShade;
        out vec4 finalColor;
        void main()
        {
            if (flatShade > 0.5) { finalColor = colDiffuse; return; }
            vec3 n = normalize(fragNormal);
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            // Tuned so a face looking straight up shows exactly its colour; sides fall to about 70-85 %.
            float wrap = clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 base = colDiffuse.rgb;
            float light = mix(0.50, 0.75, sky) + wrap * 0.287;
            vec3 col = base * light;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            col += base * rim * 0.10;
            col = mix(col, vec3(1.0), emphasis * (0.18 + 0.25 * rim));
            finalColor = vec4(col, colDiffuse.a);
        }
        """;

    /// <summary>
    /// The same light worked out per vertex, for software renderers: the faces are flat, so only the rim term
    /// (which follows the view direction across a face) comes out a little coarser, and the pixels cost a copy.
    /// </summary>
    public const string VertexLit = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float emphasis;
        uniform float flatShade;
        uniform float floorY;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            if (flatShade > 0.5)
            {
                float above = max(world.y - floorY, 0.0);
                world.xz += lightDir.xz * (above / max(-lightDir.y, 0.05));
                world.y = floorY;
                gl_Position = matProjection * matView * world;
                fragColor = colDiffuse;
                return;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - world.xyz);
            float wrap = clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 base = colDiffuse.rgb;
            float light = mix(0.50, 0.75, sky) + wrap * 0.287;
            vec3 col = base * light;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            col += base * rim * 0.10;
            col = mix(col, vec3(1.0), emphasis * (0.18 + 0.25 * rim));
            fragColor = vec4(col, colDiffuse.a);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
}
