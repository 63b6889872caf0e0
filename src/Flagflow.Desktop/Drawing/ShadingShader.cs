
namespace Flagflow.Desktop;

/// <summary>
/// GLSL for the shapes: a soft key light with wrap-around and a sky/ground fill, with a flat variant for the shadow pass, so walls
/// and devices read clearly without harsh contrast.
/// </summary>
public static class ShadingShader
{
    /// <summary>What both vertex shaders take in: the mesh and the matrices the window library hands every shader.</summary>
    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        """;

    /// <summary>The light, one formula for the per-pixel and the per-vertex shaders so both qualities agree.</summary>
    private const string Light = """
        vec3 lit(vec3 n, vec3 toLight, vec3 toEye, vec3 base, float emph)
        {
            // Tuned so a face looking straight up shows exactly its colour; sides fall to about 70-85 %.
            float wrap = clamp(dot(n, toLight) * 0.6 + 0.4, 0.0, 1.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 col = base * (mix(0.50, 0.75, sky) + wrap * 0.287);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
            col += base * rim * 0.10;
            return mix(col, vec3(1.0), emph * (0.18 + 0.25 * rim));
        }
        """;

    /// <summary>Shadow pass: a point slid down the light onto the floor; what is under the floor stays put.</summary>
    private const string OntoFloor = """
        vec4 ontoFloor(vec4 world, vec3 towards, float floorHeight)
        {
            float above = max(world.y - floorHeight, 0.0);
            world.xz += towards.xz * (above / max(-towards.y, 0.05));
            world.y = floorHeight;
            return world;
        }
        """;

    public const string Vertex = VertexInputs + "\n" + """
        uniform vec3 lightDir;
        uniform float flatShade;
        uniform float floorY;
        out vec3 fragPosition;
        out vec3 fragNormal;
        """ + "\n" + OntoFloor + "\n" + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (flatShade > 0.5) gl_Position = matProjection * matView * ontoFloor(world, lightDir, floorY);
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
        """ + "\n" + Light + "\n" + """
        void main()
        {
            if (flatShade > 0.5) { finalColor = colDiffuse; return; }
            vec3 col = lit(normalize(fragNormal), normalize(-lightDir), normalize(viewPos - fragPosition), colDiffuse.rgb, emphasis);
            finalColor = vec4(col, colDiffuse.a);
        }
        """;

    /// <summary>
    /// The same light worked out per vertex, for software renderers: the faces are flat, so only the rim term
    /// (which follows the view direction across a face) comes out a little coarser, and the pixels cost a copy.
    /// </summary>
    public const string VertexLit = VertexInputs + "\n" + """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float emphasis;
        uniform float flatShade;
        uniform float floorY;
        out vec4 fragColor;
        """ + "\n" + OntoFloor + "\n" + Light + "\n" + """
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            if (flatShade > 0.5)
            {
                gl_Position = matProjection * matView * ontoFloor(world, lightDir, floorY);
                fragColor = colDiffuse;
                return;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 col = lit(n, normalize(-lightDir), normalize(viewPos - world.xyz), colDiffuse.rgb, emphasis);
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
