using Brisa.DevServer.Fuzz;

if (args is ["fuzz", .. var rest])
{
    int seconds = rest.Length > 0 ? int.Parse(rest[0]) : 60;
    int seed = rest.Length > 1 ? int.Parse(rest[1]) : Environment.TickCount;
    var corpus = ProtocolFuzzer.ReadCorpus(Path.Combine(AppContext.BaseDirectory, "fuzz", "corpus.txt"));
    Brisa.Engine.Logging.Log.EchoToConsole = false;
    Console.WriteLine($"fuzzing for {seconds} s with seed {seed}");
    long cases = new ProtocolFuzzer(corpus, seed).Run(TimeSpan.FromSeconds(seconds));
    Console.WriteLine($"{cases} cases, no failure");
    return 0;
}

if (args is ["room", .. var roomArgs])
{
    using var room = new Brisa.DevServer.Room.RoomServer(port: roomArgs.Length > 0 ? int.Parse(roomArgs[0]) : 0);
    room.Start();
    Console.WriteLine($"room server on udp {room.LocalEndPoint}; press Enter to stop");
    Console.ReadLine();
    return 0;
}

Console.WriteLine("usage: Brisa.DevServer fuzz [seconds] [seed] | room [port]");
return 0;
