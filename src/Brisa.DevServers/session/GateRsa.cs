namespace Brisa.DevServers.Session;

/// <summary>What a gate reply's "info" says about Diffie-Hellman, and so whether the client encrypts its next handshake.</summary>
public enum GateRsa
{
    /// <summary>"info": {"rsa": {"prime": ..., "generator": 7}}: the client turns encryption on.</summary>
    Prime,

    /// <summary>"info": {"rsa": null}: the client turns encryption off.</summary>
    Null,

    /// <summary>"info": {} without "rsa": the client keeps its setting.</summary>
    Missing,

    /// <summary>No "info" at all: the client keeps its setting.</summary>
    NoInfo,
}
