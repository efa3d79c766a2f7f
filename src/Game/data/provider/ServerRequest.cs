namespace Dravolt.DataManager.Provider;

/// <summary>How a request's <see cref="ServerRequestParams.Url"/> becomes a URL.</summary>
public enum ServerPathType : byte
{
    /// <summary>A full URL, used as given.</summary>
    Clear = 0,

    /// <summary>A relative path on the first content host.</summary>
    MainHost = 1,

    /// <summary>A relative path tried on each content host in turn until one succeeds.</summary>
    AllHosts = 2,
}

/// <summary>What to request and how long to wait. The setters return the object itself, so calls chain.</summary>
public class ServerRequestParams
{
    public ServerRequestParams(string url, ServerPathType urlType)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        UrlType = urlType;
    }

    /// <summary>A full URL in mode <see cref="ServerPathType.Clear"/>, else a path relative to the hosts.</summary>
    public string Url { get; }

    public ServerPathType UrlType { get; }

    /// <summary>Seconds the GET may take, passed to the request as given.</summary>
    public int Timeout { get; private set; } = 10;

    /// <summary>Seconds the HEAD check may take; a value below 1 means 3.</summary>
    public int HeadTimeout { get; private set; } = 5;

    /// <summary>Seconds within which the download must start; 0 or less means no limit.</summary>
    public float WaitStartDownload { get; private set; } = -1f;

    /// <summary>What the answer carries, which picks its body limit from <see cref="DataManagerSettings.BodyLimits"/>;
    /// null (the default) means text for text loads and a content bundle for byte loads.</summary>
    public ServerAnswerKind? AnswerKind { get; private set; }

    public ServerRequestParams SetTimeout(int timeout)
    {
        Timeout = timeout;
        return this;
    }

    public ServerRequestParams SetHeadTimeout(int headTimeout)
    {
        HeadTimeout = headTimeout;
        return this;
    }

    public ServerRequestParams SetWaitStartDownload(float waitStartDownload)
    {
        WaitStartDownload = waitStartDownload;
        return this;
    }

    public ServerRequestParams SetAnswerKind(ServerAnswerKind answerKind)
    {
        AnswerKind = answerKind;
        return this;
    }
}
