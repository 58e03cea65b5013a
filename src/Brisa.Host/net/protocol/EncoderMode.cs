/// <summary>Text form of RC4 ciphertext.</summary>
public enum EncoderMode
{
    /// <summary>Standard Base64 with padding.</summary>
    Base64Encoder = 0,
    /// <summary>Two upper-case hexadecimal digits per byte.</summary>
    HexEncoder = 1,
}
