namespace Brisa.Engine.UI;

/// <summary>Vertex channels a canvas passes on beyond position, colour and the first texture coordinate.</summary>
[Flags]
public enum ShaderChannels { None = 0, TexCoord1 = 1, TexCoord2 = 2, TexCoord3 = 4, Normal = 8, Tangent = 16 }
