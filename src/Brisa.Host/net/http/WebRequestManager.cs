using System.Globalization;
using Brisa.Engine.Components;
using Brisa.Engine.Logging;
using Brisa.Host.Launch;
using Brisa.Lua.Binding;

namespace Brisa.Host.Net.Http;

/// <summary>
/// Starts the scripts' HTTP request jobs and polls every running one once per frame; a finished job has run
/// its response callback and is released and dropped from the list.
/// </summary>
[LuaBinding]
public sealed class WebRequestManager : Behaviour
{
    private static List<WebRequestJob> _webRequestList => HostState.Current.WebRequests;

    /// <summary>The running jobs, oldest first.</summary>
    internal static IReadOnlyList<WebRequestJob> WebRequestList => _webRequestList;

    /// <summary>Sends a request and returns its job at once; null (and a warning) when the file to upload does not exist.</summary>
    public static WebRequestJob? Request(string url, string method, int timeout, string headerString, string body, bool isFile, bool isFilterHttps)
    {
        if (isFile && !File.Exists(body))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[postDataAsyncFromOrbalWebRequest] url:{0} error:{1}", WebRequestJob.LoggableUrl(url),
                string.Format(CultureInfo.InvariantCulture, "文件{0}不存在,无法上传", body)));
            return null;
        }
        var job = new WebRequestJob(url, method, timeout, headerString, body, isFile, isFilterHttps);
        job.DoRequest();
        _webRequestList.Add(job);
        return job;
    }

    protected override void Update()
    {
        // Newest first; jobs started by a callback wait for the next frame.
        for (var i = _webRequestList.Count - 1; i >= 0; i--)
        {
            if (i >= _webRequestList.Count) continue;
            var job = _webRequestList[i];
            if (!job.IsDone()) continue;
            job.Unload();
            _webRequestList.Remove(job);
        }
    }
}
