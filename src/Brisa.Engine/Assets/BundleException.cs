namespace Brisa.Engine.Assets;

/// <summary>A bundle could not be opened or read: malformed file, wrong offset, bad index, or a name already open.</summary>
public sealed class BundleException(string message, Exception? inner = null) : Exception(message, inner);
