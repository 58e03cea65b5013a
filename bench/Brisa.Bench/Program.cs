using BenchmarkDotNet.Running;
using Brisa.Bench.Room;

// The lossy-link modes run inside network namespaces set up by bench/netns/run.sh.
if (args is ["netns-server", .. var serverArgs])
    return LinkEchoServer.Run(serverArgs);
if (args is ["netns-client", .. var clientArgs])
    return LinkRoundTrips.Run(clientArgs);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
