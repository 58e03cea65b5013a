namespace Marlo.MarloLib;

/// <summary>Kind of a routed message, bits 1-3 of its flag byte.</summary>
public enum MessageType
{
    MSG_REQUEST = 0,
    MSG_NOTIFY = 1,
    MSG_RESPONSE = 2,
    MSG_PUSH = 3,
}
