namespace Divuvo.Engine.Graphics;

/// <summary>Shaders the engine itself provides, registered in every <see cref="ShaderRegistry"/>.</summary>
public static class BuiltinShaders
{
    /// <summary>Resource path of the default sprite shader.</summary>
    public const string SpriteDefaultPath = "Shaders/Engine/SpriteDefault";

    /// <summary>Texel times vertex colour times "_Color", alpha blended.</summary>
    public const string SpriteDefault = """
        #shader Sprites/Default
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 _MatrixMVP;
        out vec2 v_uv;
        out vec4 v_color;
        void main()
        {
            v_uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            v_color = vertexColor * _Color;
            gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
        }
        #fragment
        in vec2 v_uv;
        in vec4 v_color;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, v_uv) * v_color;
        }
        """;
}
