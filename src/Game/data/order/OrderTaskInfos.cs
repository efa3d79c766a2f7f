using Dravolt.DataManager.Provider;
using Google.Protobuf;

namespace Dravolt.DataManager.Order;

public sealed class LoadBytesTaskInfo(
    ILoadBytesSerializeProvider serializeProvider, OrderTaskProvider provider, string path, Action<byte[]?>? callback, int priority)
    : ALoadTaskInfo<byte[]>(provider, path, callback, priority)
{
    private readonly ILoadBytesSerializeProvider _serializeProvider = serializeProvider;

    public override void Start() => _serializeProvider.LoadBytesAsync(Path, Finish);
}

public sealed class LoadStringTaskInfo(
    ILoadStringSerializeProvider serializeProvider, OrderTaskProvider provider, string path, Action<string?>? callback, int priority)
    : ALoadTaskInfo<string>(provider, path, callback, priority)
{
    private readonly ILoadStringSerializeProvider _serializeProvider = serializeProvider;

    public override void Start() => _serializeProvider.LoadStringAsync(Path, Finish);
}

public sealed class LoadJsonTaskInfo<T>(
    ILoadJsonSerializeProvider serializeProvider, OrderTaskProvider provider, string path, Action<T?>? callback, int priority)
    : ALoadTaskInfo<T>(provider, path, callback, priority)
{
    private readonly ILoadJsonSerializeProvider _serializeProvider = serializeProvider;

    public override void Start() => _serializeProvider.LoadJsonAsync<T>(Path, Finish);
}

public sealed class LoadBinaryTaskInfo<T>(
    ILoadBinarySerializeProvider serializeProvider, OrderTaskProvider provider, string path, Action<T?>? callback, int priority)
    : ALoadTaskInfo<T>(provider, path, callback, priority)
{
    private readonly ILoadBinarySerializeProvider _serializeProvider = serializeProvider;

    public override void Start() => _serializeProvider.LoadBinaryAsync<T>(Path, Finish);
}

public sealed class LoadProtobufTaskInfo<T>(
    ILoadProtobufSerializeProvider serializeProvider,
    OrderTaskProvider provider,
    string path,
    MessageParser<T> parser,
    Action<T?>? callback,
    int priority)
    : ALoadTaskInfo<T>(provider, path, callback, priority)
    where T : IMessage<T>
{
    private readonly ILoadProtobufSerializeProvider _serializeProvider = serializeProvider;
    private readonly MessageParser<T> _parser = parser ?? throw new ArgumentNullException(nameof(parser));

    public override void Start() => _serializeProvider.LoadProtobufAsync(_parser, Path, Finish);
}

public sealed class SaveByteTaskInfo(
    ISaveBytesSerializeProvider serializeProvider, OrderTaskProvider provider, string path, byte[] data, Action<bool>? callback, int priority)
    : ASaveTaskInfo<byte[]>(provider, path, data, callback, priority)
{
    private readonly ISaveBytesSerializeProvider _serializeProvider = serializeProvider;

    protected override void StartSave(byte[] data) => _serializeProvider.SaveBytesAsync(Path, data, Finish);
}

public sealed class SaveStringTaskInfo(
    ISaveStringSerializeProvider serializeProvider, OrderTaskProvider provider, string path, string data, Action<bool>? callback, int priority)
    : ASaveTaskInfo<string>(provider, path, data, callback, priority)
{
    private readonly ISaveStringSerializeProvider _serializeProvider = serializeProvider;

    protected override void StartSave(string data) => _serializeProvider.SaveStringAsync(Path, data, Finish);
}

public sealed class SaveJsonTaskInfo<T>(
    ISaveJsonSerializeProvider serializeProvider, OrderTaskProvider provider, string path, T data, Action<bool>? callback, int priority)
    : ASaveTaskInfo<T>(provider, path, data, callback, priority)
{
    private readonly ISaveJsonSerializeProvider _serializeProvider = serializeProvider;

    protected override void StartSave(T data) => _serializeProvider.SaveJsonAsync(Path, data, Finish);
}

public sealed class SaveBinaryTaskInfo<T>(
    ISaveBinarySerializeProvider serializeProvider, OrderTaskProvider provider, string path, T data, Action<bool>? callback, int priority)
    : ASaveTaskInfo<T>(provider, path, data, callback, priority)
{
    private readonly ISaveBinarySerializeProvider _serializeProvider = serializeProvider;

    protected override void StartSave(T data) => _serializeProvider.SaveBinaryAsync(Path, data, Finish);
}

public sealed class SaveProtobufTaskInfo<T>(
    ISaveProtobufSerializeProvider serializeProvider, OrderTaskProvider provider, string path, T data, Action<bool>? callback, int priority)
    : ASaveTaskInfo<T>(provider, path, data, callback, priority)
    where T : IMessage<T>
{
    private readonly ISaveProtobufSerializeProvider _serializeProvider = serializeProvider;

    protected override void StartSave(T data) => _serializeProvider.SaveProtobufAsync(data, Path, Finish);
}

public sealed class LoadBytesFromServerAllHostTaskInfo(ServerProvider provider, string path, Action<byte[]?>? callback, int priority)
    : ALoadFromServerAllHostTaskInfo<byte[]>(provider, path, callback, priority)
{
    public override void Start()
    {
        PrepareServerStart();
        ServerProvider.LoadBytesAsync(Request.Params, Request.Control, Finish);
    }
}

public sealed class LoadStringFromServerAllHostTaskInfo(ServerProvider provider, string path, Action<string?>? callback, int priority)
    : ALoadFromServerAllHostTaskInfo<string>(provider, path, callback, priority)
{
    public override void Start()
    {
        PrepareServerStart();
        ServerProvider.LoadStringAsync(Request.Params, Request.Control, Finish);
    }
}

public sealed class LoadJsonFromServerAllHostTaskInfo<T>(ServerProvider provider, string path, Action<T?>? callback, int priority)
    : ALoadFromServerAllHostTaskInfo<T>(provider, path, callback, priority)
{
    public override void Start()
    {
        PrepareServerStart();
        ServerProvider.LoadJsonAsync<T>(Request.Params, Request.Control, Finish);
    }
}

public sealed class LoadProtobufFromServerAllHostTaskInfo<T>(
    ServerProvider provider, string path, MessageParser<T> parser, Action<T?>? callback, int priority)
    : ALoadFromServerAllHostTaskInfo<T>(provider, path, callback, priority)
    where T : IMessage<T>
{
    private readonly MessageParser<T> _parser = parser ?? throw new ArgumentNullException(nameof(parser));

    public override void Start()
    {
        PrepareServerStart();
        ServerProvider.LoadProtobufAsync(_parser, Request.Params, Request.Control, Finish);
    }
}

/// <summary>A removal of local files, ordered with the loads and saves of its path; it never merges with another
/// order, so it neither overtakes nor is overtaken.</summary>
public sealed class RemoveTaskInfo(string path, Action remove, Action<bool>? callback, int priority)
    : AOrderTaskInfo<RemoveTaskInfo>(OrderTaskProvider.Files, path, priority)
{
    private Action<bool>? _callback = callback;

    public override bool IsSave => true;

    public override bool Merge(IOrderTaskInfo other) => false;

    public override void CallCancel() => Answer(false);

    public override void Start()
    {
        var removed = true;
        try
        {
            remove();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning($"[OrderTask] the removal of \"{Path}\" failed: {e.Message}");
            removed = false;
        }

        Answer(removed);
        CallEnded();
    }

    private void Answer(bool removed)
    {
        var callback = _callback;
        _callback = null;
        if (callback is not null)
        {
            Invoke(() => callback(removed), Path);
        }
    }
}
