using System.Text.Json.Serialization;
using Client.Core;

namespace Game.Content;

/// <summary>One category file of the question set: content/&lt;group&gt;/&lt;category key&gt;.json.</summary>
public sealed class ContentFile
{
    [JsonPropertyName("category")]
    public CategoryInfo Category { get; set; } = new();

    [JsonPropertyName("review")]
    public ContentReview Review { get; set; } = new();

    /// <summary>The category's question sequence in levels of five.</summary>
    [JsonPropertyName("levels")]
    public List<List<QuestionInfo>> Levels { get; set; } = [];
}

/// <summary>The editors' review of a category file.</summary>
public sealed class ContentReview
{
    [JsonPropertyName("status")]
    public string Status { get; set; } = "";

    [JsonPropertyName("notes")]
    public string Notes { get; set; } = "";
}

/// <summary>A question picture: its path under content/ and the description it is drawn from.</summary>
public sealed record PictureInfo(string Path, string Description);
