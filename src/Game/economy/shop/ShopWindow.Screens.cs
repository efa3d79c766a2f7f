/*
 * Gives the window's opening stamp and header lights empty bodies, so calling them changes
 * nothing.
 */
namespace Client.Shop;

public partial class ShopWindow
{
    private static void StampOpened()
    {
    }

    private void InitializeLights()
    {
    }

    private void DisposeLights()
    {
    }
}
