using System.Collections;
using System.Numerics;
using Dravolt.Tools;
using Engine.UI;

/// <summary>
/// The one-column pooled list: <see cref="PoolSize"/> copies of the template, each row the template's height plus
/// 30 of spacing. Its scroll updates move one view per row and raise no <c>OnScrolled</c>; it marks no records new.
/// </summary>
public abstract class AchievementsDynamicLibrary<TInfo, TView> : BaseDynamicLibrary<TInfo, TView>
    where TInfo : class, iInfoForDynamicLibrary
    where TView : BaseInfoView<TInfo>
{
    /// <summary>The gap between two rows.</summary>
    protected const float RowSpacing = 30f;

    /// <summary>The number of pooled views (rows); a scene setting.</summary>
    public new int PoolSize = 7;

    /// <summary>Slides the window until its first view shows the record of the swapper's row.</summary>
    protected override void Scrolled(int delta)
    {
        if (InfoViews is null || !_enableDynamicScroll)
        {
            return;
        }

        FollowRow(InfoViews, FirstRecordOfRow(Swapper.CurrentIndex, 1));
    }

    /// <summary>The layout: rows as high as the template plus the spacing, the swapper, the pool and the window.</summary>
    protected override IEnumerator CoWaitRectSize(string startIndexKey)
    {
        while (!IsDestroyed && OwnWidth <= 0f)
        {
            yield return null;
        }

        if (IsDestroyed)
        {
            yield break;
        }

        var size = Template.Transform is RectTransform rect ? rect.Rect.Size : Vector2.Zero;
        CellSize = new Vector2(size.X, size.Y + RowSpacing);
        var index = StartIndex(startIndexKey);
        VerticalSwapper.Initialize(Infos.Count + LeadingCells, RowSpacing, PoolSize, index + LeadingCells, _topOffset, _buttonOffset, CellSize.Y - RowSpacing);
        InitializePoolImageViews();
        InfoViews ??= new DynamicList<TView>(PoolImageViews!, Infos.Count, useRoutine: true);
        InfoViews.Initialize(index, Infos.Count);
        Inited = true;
    }

    /// <summary>The pool of <see cref="PoolSize"/> copies of the template, made once; they keep its size and active state.</summary>
    protected override void InitializePoolImageViews()
    {
        if (PoolImageViews is not null)
        {
            return;
        }

        var template = Template;
        PoolImageViews = new List<TView>(Math.Max(0, PoolSize));
        for (var i = 0; i < PoolSize; i++)
        {
            PoolImageViews.Add(MakeView(template));
        }
    }

    /// <summary>Binds a view to a record and places it in its row; past the last record nothing.</summary>
    protected override void OnSetViewImage(TView view, int index)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (index < 0 || index >= Infos.Count)
        {
            return;
        }

        view.Init(Infos[index]);
        view.Activate(0);
        view.ResetPosition(new Vector2(0f, -(_topOffset + (CellSize.Y * (index + LeadingCells)))));
    }
}
