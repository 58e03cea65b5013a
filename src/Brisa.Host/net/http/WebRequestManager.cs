using Brisa.Engine.Components;

/// <summary>Stand-in for the HTTP request job manager until it lands: an empty component the launcher adds to its node.</summary>
public sealed class WebRequestManager : Behaviour { }
