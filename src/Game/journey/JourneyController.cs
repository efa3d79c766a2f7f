namespace Dravolt.Journey;

/// <summary>The road-map journey. No journey runs in this game yet, so there is never a current one.</summary>
public static class JourneyController
{
#pragma warning disable IDE1006 // The name the reporting side reads.
    /// <summary>The current journey's progress, or none.</summary>
    public static JourneyEventProgress? currentJourney => null;
#pragma warning restore IDE1006
}
