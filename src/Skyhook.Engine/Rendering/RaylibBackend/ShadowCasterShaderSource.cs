namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// The shader casters are drawn with into the shadow map: position only, nothing passed on to the
/// fragments. A software rasteriser sets up every passed-on value per triangle, so a depth pass
/// that carries none costs a good part less than one drawn with the default shader.
/// </summary>
internal static class ShadowCasterShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same for scenery drawn instanced: each copy's world matrix comes per instance.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
