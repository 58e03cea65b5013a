namespace Marlo.MarloLib;

/// <summary>Connection state published by a session connection.</summary>
public enum NetWorkState
{
    CONNECTING = 0,
    OPEN = 1,
    CLOSING = 2,
    CLOSED = 3,
}
