namespace Brisa.App;

/// <summary>The App cannot start; the message says what failed and what to do.</summary>
public sealed class AppStartException(string message) : Exception(message);
