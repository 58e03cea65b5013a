namespace Brisa.Host.Data;

/// <summary>A data-module call refused for its input; the function logs the message and returns nothing.</summary>
public sealed class DataCallException(string message) : Exception(message);
