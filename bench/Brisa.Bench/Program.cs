using BenchmarkDotNet.Running;
using Brisa.Bench.Room;

// The lossy-link modes run inside network namespaces set up by bench/netns/run.sh.
if (args is ["netns-server", .. var serverArgs])
    return LinkEchoServer.Run(serverArgs);
if (args is ["netns-client", .. var clientArgs])
    return LinkRoundTrips.Run(clientArgs);

// The data module's file load is a frame-driven run of its own: it reports throughput and the longest frame.
if (args is ["data-file"])
    return Brisa.Bench.Data.FileLoadRun.Run();

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
