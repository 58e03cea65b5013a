namespace Brisa.Engine.Serialization;

/// <summary>An authored document (scene, template, data asset) that cannot be read or built; the message says where and why.</summary>
public sealed class AuthoringException : Exception
{
    public AuthoringException(string message, Exception? inner = null) : base(message, inner) { }
}
