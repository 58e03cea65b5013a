namespace Marlo.MarloLib;

/// <summary>What the package reassembler expects next.</summary>
public enum TransportState
{
    readHead = 1,
    readBody = 2,
    closed = 3,
}
