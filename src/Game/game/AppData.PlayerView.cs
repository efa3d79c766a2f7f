using Client.Views;

namespace Client.Core;

/// <summary>The player's avatar as the avatar views show it.</summary>
public partial class AppData
{
    /// <summary>
    /// The stored avatar with the nickname: the body colour of the preset whose id is the avatar type, that preset's
    /// face at the avatar face (the first preset and face when the stored numbers name none).
    /// </summary>
    public static APlayerView.PlayerViewInfo GetPlayerViewInfo(BattlesConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var avatar = GetPlayerAvatarInfo();
        var preset = config.GetAvatarPresetById(avatar[0]) ?? config._avatarPresets.FirstOrDefault();
        var faces = preset?.Faces ?? [];
        var face = avatar[1] >= 0 && avatar[1] < faces.Count ? faces[avatar[1]] : faces.FirstOrDefault() ?? "";
        return new APlayerView.PlayerViewInfo(face, preset?.BodyColor ?? Engine.Color.White, PlayerName);
    }
}
