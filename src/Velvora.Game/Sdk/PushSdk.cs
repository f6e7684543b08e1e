namespace Velvora.Game.Sdk;

/// <summary>Local push service: keeps this user's tags and journals every change.</summary>
public static class PushSdk
{
    public static bool IsInit { get; private set; }
    public static IReadOnlyDictionary<string, string> Tags => s_tags;

    private static readonly Dictionary<string, string> s_tags = new(StringComparer.Ordinal);

    public static void Init()
    {
        if (IsInit) return;
        IsInit = true;
        SdkJournal.Write("push", "init");
    }

    public static void SetTags(IReadOnlyDictionary<string, string> tags)
    {
        foreach (var (k, v) in tags) s_tags[k] = v;
        var fields = new Dictionary<string, object?>();
        foreach (var (k, v) in tags) fields["tag." + k] = v;
        SdkJournal.Write("push", "tags", fields);
    }
}
