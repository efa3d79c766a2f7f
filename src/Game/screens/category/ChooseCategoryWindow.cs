using Client.Core;
using Client.Managers;
using Dravolt.Windows;
using Engine.DI;

namespace Client.Views;

/// <summary>The category choice: regular categories drawn by weight and one premium category.</summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public partial class ChooseCategoryWindow : BaseWindowAnimatedPosAlpha
{
    private AppData? _appData;
    private CategoriesManager? _categoriesManager;

    [Inject]
    public void Construct(AppData appData, CategoriesManager categoriesManager)
    {
        _appData = appData;
        _categoriesManager = categoriesManager;
    }
}
