namespace Client.Views;

/// <summary>What the question card shows of one question.</summary>
public sealed record QuestionViewInitData(string CategoryKey, string Question, bool IsHasImage, bool IsEvent, string ColorOfQuestion);
