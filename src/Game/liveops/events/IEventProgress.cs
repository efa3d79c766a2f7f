namespace DravoltLifeOpsModule;

/// <summary>The progress record of one live-operations event.</summary>
public interface IEventProgress
{
    /// <summary>The id of the event the record belongs to.</summary>
    string IDEvent { get; set; }
}
