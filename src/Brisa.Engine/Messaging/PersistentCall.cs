using Brisa.Engine.Scene;

namespace Brisa.Engine.Messaging;

/// <summary>A stored entry of an event list: a target object, a method name and an optional constant argument.</summary>
public sealed record PersistentCall(EngineObject? Target, string Method, object? Argument = null);
