namespace Brisa.Bundling;

/// <summary>A build could not proceed: bad description file, missing folder, clashing asset names, unwritable output.</summary>
public sealed class BundlerException(string message, Exception? inner = null) : Exception(message, inner);
