namespace Brisa.Engine.Rendering;

/// <summary>The engine's own shaders: textured and tinted geometry with optional grey and solid-colour variants.</summary>
public static class BuiltInShaders
{
    /// <summary>Passes position, texture coordinate and colour through.</summary>
    public const string PassThroughVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Texture times vertex colour times _Color; USE_GRAY turns the result grey.</summary>
    public const string TintedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color;
        #ifdef USE_GRAY
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c = vec4(g, g, g, c.a);
        #endif
            finalColor = c;
        }
        """;

    /// <summary>Name of the shader sprites and meshes use by default.</summary>
    public const string Default = "Sprites/Default";
    /// <summary>Name of the shader UI graphics use by default.</summary>
    public const string UIDefault = "UI/Default";
    /// <summary>Name of the plain copy used by blits without a material.</summary>
    public const string Blit = "Hidden/Blit";

    private static bool _registered;
    private static readonly Lock RegistrationLock = new();

    // Engines on other threads may look a built-in shader up while the first one registers them, so the
    // lookup waits for the registration to finish rather than only for it to start.
    internal static void EnsureRegistered()
    {
        if (Volatile.Read(ref _registered)) return;
        lock (RegistrationLock)
        {
            if (_registered) return;
            foreach (var name in new[] { Default, UIDefault, Blit })
                Shader.Register(new Shader(name, PassThroughVertex, TintedFragment));
            Volatile.Write(ref _registered, true);
        }
    }
}
