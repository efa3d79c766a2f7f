using System.Text.Json.Serialization;
using Engine.Serialization;
using MessagePack;

namespace Client.Core;

/// <summary>
/// The level in progress, classic or event: its questions, where the player is, what was answered and earned,
/// and the boosters used on the current question. Saved with the binary serialiser.
/// </summary>
[BinaryContract("level-progress", 1)]
[MessagePackObject]
public class CurrentLevelProgress
{
    /// <summary>An empty record, for the serialisers.</summary>
    [JsonConstructor]
    [SerializationConstructor]
    public CurrentLevelProgress()
    {
    }

    /// <summary>A new level at its first question: nothing answered, nothing started.</summary>
    public CurrentLevelProgress(QuestionInfo[] questions, string category, bool isPremium, Reward[]? reward)
    {
        ArgumentNullException.ThrowIfNull(questions);
        Questions = questions;
        Category = category;
        IsPremium = isPremium;
        Reward = reward;
        Answers = new bool[questions.Length];
        IsStarted = new bool[questions.Length];
    }

    [JsonPropertyName("qs")]
    [Key(0)]
    public QuestionInfo[] Questions { get; set; } = [];

    /// <summary>The category key; "event" for event levels.</summary>
    [JsonPropertyName("c")]
    [Key(1)]
    public string Category { get; set; } = "";

    [JsonPropertyName("type")]
    [Key(2)]
    public bool IsPremium { get; set; }

    /// <summary>Granted when the level is completed; null for a level without a reward.</summary>
    [JsonPropertyName("r")]
    [Key(3)]
    public Reward[]? Reward { get; set; }

    /// <summary>The answers the half-answers booster removed on the current question, or null.</summary>
    [JsonPropertyName("hw")]
    [Key(4)]
    public string[]? HideWords { get; set; }

    /// <summary>The percentages the people's-voice booster showed on the current question, by answer, or null.</summary>
    [JsonPropertyName("rc")]
    [Key(5)]
    public Dictionary<string, int>? RightAnswerChance { get; set; }

    /// <summary>Whether each question was answered right.</summary>
    [JsonPropertyName("as")]
    [Key(6)]
    public bool[] Answers { get; set; } = [];

    /// <summary>The index of the current question; the question count once the last one is answered.</summary>
    [JsonPropertyName("q")]
    [Key(7)]
    public int QuestionId { get; set; }

    /// <summary>Stars earned in this level so far.</summary>
    [JsonPropertyName("p")]
    [Key(8)]
    public int Points { get; set; }

    /// <summary>Seconds left on the current question; 0 or less means the full time.</summary>
    [JsonPropertyName("t")]
    [Key(9)]
    public int Timer { get; set; }

    /// <summary>Whether each question was shown and its start reported.</summary>
    [JsonPropertyName("is")]
    [Key(10)]
    public bool[] IsStarted { get; set; } = [];
}
