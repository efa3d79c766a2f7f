using System.Text.Json.Serialization;
using MessagePack;

namespace Client.Core;

/// <summary>The question record of a battle mode; nothing in the game builds one.</summary>
public class BattleQuestionInfo : QuestionInfo
{
    [JsonPropertyName("categoryId")]
    public string CategoryId { get; set; } = "";

    /// <summary>The battle card's colour; it stands in for the question's own "color".</summary>
    [JsonPropertyName("color")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public new string? ColorHEX { get; set; }
}

/// <summary>The stale check of one event question.</summary>
public class QuestionMetaInfo
{
    [JsonPropertyName("key")]
    public string Key { get; set; } = "";

    [JsonPropertyName("lastupdate")]
    public long LastUpdate { get; set; }
}

/// <summary>The content server list.</summary>
[MessagePackObject]
public class ServersInfo
{
    [JsonPropertyName("servers")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    [Key(0)]
    public List<string>? Servers { get; set; } = [];
}

/// <summary>One entry of the question counts answer: a category key and its questions on the server.</summary>
public class QuestionsCategoryCountInfo
{
    [JsonPropertyName("CategoryId")]
    public string CategoryId { get; set; } = "";

    [JsonPropertyName("Count")]
    public int Count { get; set; }
}
