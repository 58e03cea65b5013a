using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;

namespace fennic;

/// <summary>Link to an external debug tool; nothing opens its socket, so it stays silent.</summary>
public sealed class FennicInterface : Behaviour
{
    /// <summary>Four-character game code.</summary>
    public static string GAME_ID = "BRSA";
    /// <summary>The debug tool's host address (a deployment setting).</summary>
    public static string FENNIC_DEVICE_AP = "";
    public const int FENNIC_DEFAULT_PORT = 29001;
    public const int DEVICE_CONNECT = 16;
    public const int DEVICE_REJECT = 17;
    public const int DEVICE_ACCEPT = 18;
    public const int DEVICE_RUN_SCRIPT = 21;
    public const int DEVICE_OUT = 24;

    public string OS = Environment.OSVersion.Platform.ToString();
    public string uid = "";
    public Socket? clientSocket;
    public byte[] buf = new byte[4096];

    protected override void Awake() => Engine.DontDestroyOnLoad(Node);

    /// <summary>One packet: protocol id and payload length (32-bit little-endian), then the UTF-8 JSON payload.</summary>
    public static byte[] Packet(int pid, IReadOnlyDictionary<string, string> content)
    {
        var payload = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(content));
        var packet = new byte[8 + payload.Length];
        BinaryPrimitives.WriteInt32LittleEndian(packet, pid);
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(4), payload.Length);
        payload.CopyTo(packet, 8);
        return packet;
    }

    /// <summary>Writes the packet to <see cref="clientSocket"/> until every byte is sent; errors are ignored.</summary>
    public void Send(int pid, IReadOnlyDictionary<string, string> content)
    {
        try
        {
            if (clientSocket is not { Connected: true } socket) return;
            var packet = Packet(pid, content);
            for (int sent = 0; sent < packet.Length;)
                sent += socket.Send(packet, sent, packet.Length - sent, SocketFlags.None);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // the link is best effort
        }
    }

    /// <summary>Forwards one log message; errors and exceptions also send their stack trace.</summary>
    public void HandleLog(string condition, string stacktrace, LogLevel type)
    {
        var entry = new LogEntry(type, condition, stacktrace);
        Send(DEVICE_OUT, new Dictionary<string, string> { ["type"] = entry.TypeName, ["data"] = condition });
        if (type is LogLevel.Error or LogLevel.Exception)
            Send(DEVICE_OUT, new Dictionary<string, string> { ["type"] = "Traceback", ["data"] = stacktrace });
    }
}
