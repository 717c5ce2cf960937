using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Keeps its scene object, and everything under it, alive across scene loads.</summary>
public class ZentAllPluginsDonotDestroy : Behaviour
{
    protected override void Start() => GameObject.DontDestroyOnLoad(Transform.Root.GameObject);
}
