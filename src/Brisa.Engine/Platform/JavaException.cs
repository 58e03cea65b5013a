namespace Brisa.Engine.Platform;

/// <summary>A failed call through the Java bridge stand-in: unknown class, method or field, bad argument or result type, use after release.</summary>
public sealed class JavaException(string message) : Exception(message);
