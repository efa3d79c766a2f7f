namespace Client.Views;

/// <summary>The main menu's tabs.</summary>
public enum Tabs : byte
{
    Home = 0,
    Shop = 1,
    Challenge = 3,
    Daily = 4,
}
