using Brisa.Engine;
using Brisa.Lua.Binding;

namespace Brisa.Host.Diag;

/// <summary>Plain append-to-file log for the scripts.</summary>
[LuaBinding]
public static partial class CvLog
{
    public static string logName = "Log.txt";
    /// <summary>Web endpoint setting kept for the scripts.</summary>
    public static string url = "";
    /// <summary>On-screen log setting kept for the scripts.</summary>
    public static bool isOpenScreenLog;

    /// <summary>Appends <paramref name="Content"/> to <see cref="logName"/> in the writable data folder.</summary>
    public static void Log(string Content) =>
        Append(GameEngine.Current.Paths.PersistentDataPath + Path.DirectorySeparatorChar + logName, Content);

    /// <summary>Appends <paramref name="Content"/> to "Log.txt" in the folder <paramref name="path"/>.</summary>
    public static void Log(string path, string Content) => Append(path + Path.DirectorySeparatorChar + "Log.txt", Content);

    private static void Append(string file, string content)
    {
        using var writer = new StreamWriter(file, append: true);
        writer.WriteLine("日志文件创建的时间:" + DateTime.Now);
        writer.WriteLine(content);
        writer.Flush();
    }
}
