namespace Platform.Web;

/// <summary>
/// Opens an address outside the game (the browser, the mail application). The platform decides which addresses it
/// accepts; a refused or failed address returns false and nothing opens.
/// </summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the system; false when it was refused or could not be handed over.</summary>
    bool Open(string url);
}
