using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The wait the scene actions share: a state of layer 0 is current and has played past a fraction of its length.</summary>
public static class AnimationProgress
{
    /// <summary>True when <paramref name="animator"/>'s current state on layer 0 is <paramref name="state"/> with normalised time strictly above <paramref name="threshold"/>.</summary>
    public static bool IsPast(Animator? animator, string state, float threshold)
    {
        if (animator is null || animator.IsDestroyed) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.NormalizedTime > threshold;
    }

    /// <summary>A wait, checked once per frame, for <see cref="IsPast"/>.</summary>
    public static WaitUntil Until(Animator? animator, string state, float threshold) => new(() => IsPast(animator, state, threshold));

    /// <summary>Requests a sound when the sound manager is there.</summary>
    public static void PlayIfPresent(GTSoundManager.SoundName sound)
    {
        if (GTSoundManager.instance_ is { IsDestroyed: false } manager) manager.PlayMusic(sound);
    }

    internal static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && !go.IsDestroyed) go.SetActive(active);
    }
}
