namespace Divuvo.Engine.Tests.Graphics;

/// <summary>Small shaders the graphics tests draw with.</summary>
internal static class TestShaders
{
    public const string VertexColor = """
        #shader Test/VertexColor
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 _MatrixMVP;
        out vec4 v_color;
        void main()
        {
            v_color = vertexColor;
            gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
        }
        #fragment
        in vec4 v_color;
        out vec4 fragColor;
        void main()
        {
            fragColor = v_color;
        }
        """;

    /// <summary>Lifts each vertex by the float texel its first texture coordinate names.</summary>
    public const string FloatLift = """
        #shader Test/FloatLift
        uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
        uniform float _LiftScale = 1.0;
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        uniform mat4 _MatrixMVP;
        uniform sampler2D _Lift;
        void main()
        {
            float lift = texelFetch(_Lift, ivec2(int(vertexTexCoord.x), 0), 0).r * _LiftScale;
            gl_Position = _MatrixMVP * vec4(vertexPosition + vec3(0.0, lift, 0.0), 1.0);
        }
        #fragment
        out vec4 fragColor;
        void main()
        {
        #ifdef TEST_TINT_GREEN
            fragColor = vec4(0.0, 1.0, 0.0, 1.0);
        #else
            fragColor = _Color;
        #endif
        }
        """;

    /// <summary>Declares one of each property kind, with and without defaults, and two keywords.</summary>
    public const string Properties = """
        #shader Test/Properties
        uniform float _PelwickDaylight = 0.75;
        uniform vec4 _PelwickNightTint = vec4(0.1, 0.2, 0.3, 1.0);
        uniform vec4 _Spread = vec4(2.0);
        uniform float _NoDefault;
        uniform int _Mode = 3;
        uniform mat4 _Pose;
        uniform vec4 _Zones[16];
        uniform sampler2D _MainTex; // the picture
        // uniform float _Commented = 1.0;
        /* uniform float _Blocked = 1.0; */
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 _MatrixMVP;
        void main()
        {
        #if defined(PELWICK_SEA_CREST) || defined(PELWICK_SEA_PLAIN)
            gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
        #else
            gl_Position = vec4(vertexPosition, 1.0);
        #endif
        }
        #fragment
        out vec4 fragColor;
        void main()
        {
        #ifndef PELWICK_HEAT_LOOK
            fragColor = texture(_MainTex, vec2(0.5)) * _PelwickDaylight + _PelwickNightTint * _Spread * _NoDefault + _Pose[0] + _Zones[1] * float(_Mode);
        #else
            fragColor = vec4(1.0);
        #endif
        }
        """;

    /// <summary>Places and colours a mesh from a matrix, a vector array and a global value.</summary>
    public const string Uniforms = """
        #shader Test/Uniforms
        uniform mat4 _Pose;
        uniform vec4 _Zones[4];
        uniform vec4 _TestGlobalTint;
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 _WorldToClip;
        uniform mat4 _ObjectToWorld;
        void main()
        {
            gl_Position = _WorldToClip * (_Pose * (_ObjectToWorld * vec4(vertexPosition, 1.0)));
        }
        #fragment
        out vec4 fragColor;
        void main()
        {
            fragColor = _Zones[1] + _TestGlobalTint;
        }
        """;
}
