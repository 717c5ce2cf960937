using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>Plays one state on its object's animator when it first runs.</summary>
public sealed class ChangeAnimation : Behaviour
{
    Animator? _Animator;
    public string _Animation = "";

    protected override void Start()
    {
        _Animator = GetComponent<Animator>();
        if (!string.IsNullOrEmpty(_Animation)) _Animator?.Play(_Animation);
    }
}
