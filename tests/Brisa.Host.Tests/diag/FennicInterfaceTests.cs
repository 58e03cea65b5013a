using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brisa.Engine.Logging;
using Brisa.Engine.Scene;
using fennic;

namespace Brisa.Host.Tests.Diag;

[Collection(Brisa.Host.Tests.Launch.HostStateCollection.Name)]
public sealed class FennicInterfaceTests : IDisposable
{
    private readonly DiagWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(LogLevel.Warning, "Warning:careful")]
    [InlineData(LogLevel.Info, "Log:careful")]
    [InlineData(LogLevel.Error, "Error:careful Traceback:at k()")]
    [InlineData(LogLevel.Exception, "Exception:careful Traceback:at k()")]
    public void HandleLog_writes_framed_packets_to_the_socket(LogLevel level, string expected)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var link = new SceneNode(world.Engine, "fennic").AddComponent<FennicInterface>();
        link.clientSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        link.clientSocket.Connect((IPEndPoint)listener.LocalEndpoint);
        using var tool = listener.AcceptSocket();

        link.HandleLog("careful", "at k()", level);
        link.clientSocket.Shutdown(SocketShutdown.Send);

        using var stream = new NetworkStream(tool);
        using var all = new MemoryStream();
        stream.CopyTo(all);
        var bytes = all.ToArray();
        var packets = new List<string>();
        for (int at = 0; at < bytes.Length;)
        {
            Assert.Equal(FennicInterface.DEVICE_OUT, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)));
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            var map = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(bytes, at + 8, length))!;
            packets.Add(map["type"] + ":" + map["data"]);
            at += 8 + length;
        }
        Assert.Equal(expected, string.Join(" ", packets));
        link.clientSocket.Dispose();
    }

    [Fact]
    public void Send_without_an_open_socket_is_silent()
    {
        var link = new SceneNode(world.Engine, "fennic").AddComponent<FennicInterface>();
        link.Send(FennicInterface.DEVICE_OUT, new Dictionary<string, string> { ["type"] = "Log" });
        link.clientSocket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        link.clientSocket.Dispose();
        link.Send(FennicInterface.DEVICE_OUT, new Dictionary<string, string> { ["type"] = "Log" });
        Assert.Null(Record.Exception(() => link.HandleLog("x", "y", LogLevel.Error)));
    }
}
