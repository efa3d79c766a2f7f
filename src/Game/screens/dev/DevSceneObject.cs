using Engine;

namespace Client.Views;

/// <summary>A developers' object in a scene: it switches itself off when it is created, so players never see it.</summary>
public class DevSceneObject : Component
{
    protected override void Awake() => GameObject.SetActive(false);
}
