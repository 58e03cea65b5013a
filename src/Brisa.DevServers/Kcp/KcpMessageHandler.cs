namespace Brisa.DevServers.Kcp;

/// <summary>Receives one complete message from a peer; the span is valid only during the call.</summary>
public delegate void KcpMessageHandler(KcpPeer peer, ReadOnlySpan<byte> message);
