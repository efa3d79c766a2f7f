/*
 * Keeps a pending avatar choice as a preset and face index pair, apart from the stored profile
 * until save. CreateTemplate builds the face cells row by row, and their positions in _views and
 * views serve as the indices used everywhere else. Initialize loads the stored pair, hands each
 * cell its indices with Select as callback, and must run before a save, or the pair is still (0,
 * 0). Select changes the pair and ShowSelection redraws from it. Both save and cancel leave
 * through BackToSettings.
 */
using System.Globalization;
using Client.Core;
using Dravolt.Leaderboard;
using Dravolt.Localizations;
using Dravolt.Windows;
using Engine;
using Engine.DI;
using Engine.UI;

namespace Client.Views;

/// <summary>One row of the profile window: the cells of one avatar preset, one per face.</summary>
public sealed class AvatarsPresets
{
    /// <summary>
    /// A cell's position here is its face index, so the order must follow the preset's Faces.
    /// </summary>
    public List<BotSelectProfileView> views = [];
}

/// <summary>
/// The profile window: the player picks an avatar (a preset and one of its faces) and edits the nickname. Save
/// stores both and cancel drops both; either returns to the settings window with its language-row flag.
/// </summary>
/// <remarks>Public fields with a leading underscore are template settings.</remarks>
public class SelectProfileWindow : BaseWindowAnimatedPosAlpha
{
    /// <summary>
    /// Source of faces and body colours; when it is null, cells and preview get an empty face and a
    /// white body.
    /// </summary>
    public BattlesConfig? _battlesConfig;
    public EnterNucknameField? _enterNicknameField;
    public Button? _cancelButton;
    public Button? _saveButton;
    public BotSelectProfileView? _userView;
    public Label? _levelTitle;
    /// <summary>
    /// A row's position is looked up as a preset id in Initialize and compared with the chosen
    /// preset in ShowSelection, so reordering rows changes which avatar a tap picks.
    /// </summary>
    public List<AvatarsPresets> _views = [];

    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>
    /// The pending pair reaches AppData only in OnClickSave, which is why cancel has nothing to
    /// undo.
    /// </summary>
    private int _currentPresetId;
    private int _currentFaceId;
    private bool _isLangBtnOnForSettingsWindow;
    /// <summary>
    /// Null when the scope has no leaderboard; SaveNickname then stores the name and skips the
    /// renaming.
    /// </summary>
    private LeaderboardManager? _leaderboard;

    /// <summary>The avatar being chosen: preset and face.</summary>
    public (int Preset, int Face) Selection => (_currentPresetId, _currentFaceId);

    /// <summary>The leaderboard whose player row follows a new name, when the scope has one.</summary>
    [Inject]
    public void Construct(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        _leaderboard = scope.TryResolve<LeaderboardManager>(out var leaderboard) ? leaderboard : null;
    }

    public override void InitializeWindow(WindowsManager manager)
    {
        base.InitializeWindow(manager);
        // Hooked up here and not in Initialize, so that calling Initialize again does not make one
        // tap save twice.
        _saveButton?.OnClick.AddListener(OnClickSave);
        _cancelButton?.OnClick.AddListener(OnClickCancel);
    }

    public void Initialize(bool isLangBtnOnForSettingsBtn)
    {
        // Element 0 is the preset and element 1 the face, the order in which SetPlayerAvatarInfo
        // takes them back.
        var avatar = AppData.GetPlayerAvatarInfo();
        (_currentPresetId, _currentFaceId) = (avatar[0], avatar[1]);
        // Reloads the stored name into the field, dropping text typed earlier but not saved.
        _enterNicknameField?.Initialize();
        if (_levelTitle is not null)
        {
            // The stored level counts from zero: level 0 is shown as 1.
            _levelTitle.Text = string.Format(CultureInfo.InvariantCulture, LockitKey.select_avatar_window_level_title.Translate(), AppData.PlayerLevel + 1);
        }

        for (var i = 0; i < _views.Count; i++)
        {
            var preset = _battlesConfig?.GetAvatarPresetById(i);
            var cells = _views[i].views;
            for (var j = 0; j < cells.Count; j++)
            {
                // A row may hold more cells than the preset has faces: with three faces, the cell
                // at j = 3 gets an empty face instead of an index error.
                var face = preset is not null && j < preset.Faces.Count ? preset.Faces[j] : "";
                cells[j].Initialize(new APlayerView.PlayerViewInfo(face, preset?.BodyColor ?? White, ""), APlayerView.StateBotView.none, i, j, Select);
                cells[j].ForceUpdateBorderColor(White);
            }
        }

        // Must follow the loop, which puts every cell in the none state and would wipe the mark of
        // the chosen one.
        ShowSelection();
        _isLangBtnOnForSettingsWindow = isLangBtnOnForSettingsBtn;
    }

    /// <summary>Makes (<paramref name="preset"/>, <paramref name="face"/>) the chosen avatar and shows it.</summary>
    public void Select(int preset, int face)
    {
        (_currentPresetId, _currentFaceId) = (preset, face);
        ShowSelection();
    }

    /// <summary>
    /// The name is read from the field's current text, so it need not be submitted first. An empty
    /// name leaves the stored one alone, while the avatar is still saved and the window still
    /// closes.
    /// </summary>
    public void OnClickSave()
    {
        _enterNicknameField?.SaveNickname(_leaderboard);
        AppData.SetPlayerAvatarInfo(_currentPresetId, _currentFaceId);
        BackToSettings();
    }

    public void OnClickCancel() => BackToSettings();

    public override void OnHided()
    {
        base.OnHided();
        // Ends an edit still in progress, whichever button hid the window.
        _enterNicknameField?.Dispose();
    }

    private void BackToSettings()
    {
        IsShadowWaitNewWindow = true;
        // Copied to a local so the callback uses the flag as it was at the tap, even if Initialize
        // changes the field meanwhile.
        var isLangOn = _isLangBtnOnForSettingsWindow;
        Close(() => WindowsManager?.OpenWindow<SettingsWindow>().Initialize(null, isLangOn));
    }

    private void ShowSelection()
    {
        var preset = _battlesConfig?.GetAvatarPresetById(_currentPresetId);
        // The stored pair may not fit the config, so the face index is checked before use.
        var face = preset is not null && _currentFaceId >= 0 && _currentFaceId < preset.Faces.Count ? preset.Faces[_currentFaceId] : "";
        // The preview stands for no cell, hence the -1 indices and no callback. It shows the
        // stored name, not the text being typed.
        _userView?.Initialize(new APlayerView.PlayerViewInfo(face, preset?.BodyColor ?? White, AppData.PlayerName), APlayerView.StateBotView.none, -1, -1, null);
        // Clears every cell because the previously chosen one is not remembered.
        foreach (var group in _views)
        {
            foreach (var cell in group.views)
            {
                cell.SetState(APlayerView.StateBotView.none);
            }
        }

        // A pair outside the grid marks nothing: with three rows, preset 3 fails the check and all
        // cells stay unmarked.
        if (_currentPresetId >= 0 && _currentPresetId < _views.Count && _currentFaceId >= 0 && _currentFaceId < _views[_currentPresetId].views.Count)
        {
            var chosen = _views[_currentPresetId].views[_currentFaceId];
            chosen.SetState(APlayerView.StateBotView.good_answer);
            // Comes after SetState so that white is the last border colour applied.
            chosen.ForceUpdateBorderColor(White);
        }
    }

    /// <summary>
    /// The window's template: the preview with the level line, the nickname field, one row of faces per preset of
    /// the built-in avatar presets, and the save and cancel buttons.
    /// </summary>
    public static Template CreateTemplate() =>
        WindowTemplate.Of<SelectProfileWindow>(root =>
        {
            // One config builds the cells and is kept by the window, so rows and faces match what
            // Initialize looks up later.
            var config = BattlesConfig.CreateDefault();
            var space = Theme.Space;
            var window = SettingsLook.Card<SelectProfileWindow>(root, LockitKey.select_avatar_window_title, (w, parts) =>
            {
                w._battlesConfig = config;
                parts.Row("Preview", space.Large, r => r.Height(220).HorizontalLayout(space.Large, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false)
                    .Children(p =>
                    {
                        w._userView = AvatarArt.Build<BotSelectProfileView>(p, "Avatar", 200, config);
                        p.Column("Who", space.Small, c => c.Width(460).FitHeight().Children(who =>
                        {
                            w._enterNicknameField = NicknameField(who);
                            w._levelTitle = who.Label("Level", "", Theme.Text.Caption).Get<Label>();
                        }));
                    }));
                parts.Column("Presets", space.Medium, c => c.FitHeight().Children(rows =>
                {
                    foreach (var preset in config._avatarPresets)
                    {
                        var group = new AvatarsPresets();
                        rows.Row($"Preset {preset.Id}", space.Medium, r => r.Height(170)
                            .HorizontalLayout(space.Medium, TextAnchor.MiddleCenter, expandWidth: false, expandHeight: false)
                            .Children(cells =>
                            {
                                for (var j = 0; j < preset.Faces.Count; j++)
                                {
                                    var cell = AvatarArt.Build<BotSelectProfileView>(cells, $"Face {j}", 160, config);
                                    var button = cell.GameObject.AddComponent<Button>();
                                    button.TargetGraphic = cell._bg;
                                    // Gives the cell the button just added to it, whose target
                                    // graphic is the cell's own background.
                                    cell._btn = button;
                                    group.views.Add(cell);
                                }
                            }));
                        w._views.Add(group);
                    }
                }));
                parts.Row("Buttons", space.Medium, r => r.Height(Theme.Current.Buttons.Primary.Height)
                    .HorizontalLayout(space.Medium, TextAnchor.MiddleCenter, expandWidth: true, expandHeight: true).Children(b =>
                    {
                        w._cancelButton = SettingsLook.WideButton(b, "Cancel", LockitKey.erase_wnd_btn_2, ButtonStyle.Secondary);
                        w._saveButton = SettingsLook.WideButton(b, "Save", LockitKey.settings_wnd_nickname_btn_3, ButtonStyle.Primary);
                    }));
            }, out var close, frameworkClose: false);
            // The close button acts as cancel, so it also returns to the settings window with the
            // flag.
            close.OnClick.AddListener(window.OnClickCancel);
        }).Template;

    private static EnterNucknameField NicknameField(UiChildren parts)
    {
        EnterNucknameField field = null!;
        parts.Node("Nickname", n => n.Height(96).Children(f =>
        {
            var input = InputField.Create("Input", f.Parent, new System.Numerics.Vector2(460, 96), LockitKey.settings_wnd_nickname_placeholder.Translate(), 52f);
            var rect = input.GetComponent<RectTransform>()!;
            // Anchors from zero to one with a zero size delta stretch the input over its parent,
            // replacing the 460 by 96 it was created with.
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.SizeDelta = System.Numerics.Vector2.Zero;
            var mark = f.Node("Edit Mark", m => m.Anchor(Anchors.Right).Size(56).Position(-36, 0).Children(p =>
                p.Line("Pencil", 10, new(0.2f, 0.2f), new(0.8f, 0.8f)).Anchor(Anchors.Stretch).Fill(Theme.Color.Primary).Raycast(false)));
            // Fully transparent yet a raycast target, so it takes the tap that starts editing; the
            // field turns its raycast off while editing.
            var cover = f.Node("Open", o => o.Anchor(Anchors.Stretch).Fill(new Color(1, 1, 1, 0)).Raycast(true));
            var button = cover.GameObject.AddComponent<Button>();
            button.TargetGraphic = cover.Get<Graphic>();
            field = n.GameObject.AddComponent<EnterNucknameField>();
            field._inputField = input;
            field._inputText = input.TextComponent;
            field._openInputButton = button;
            field._openInputButtonRaycast = cover.Get<Graphic>();
            field._editMark = mark.GameObject;
        }));
        // The field is assigned inside the Children callback, so that callback must have run by
        // now.
        return field;
    }
}
