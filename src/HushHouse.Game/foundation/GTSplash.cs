using System.Collections;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The first scene: sets up a fresh installation, shows for two seconds, then loads the menus.</summary>
public sealed class GTSplash : Behaviour
{
    protected override void Start()
    {
        FirstTimeWorking();
        StartCoroutine(loadFirstScene());
    }

    /// <summary>Writes the starting values of a fresh installation, once.</summary>
    public void FirstTimeWorking() => WriteFirstRunValues();

    /// <summary>The fresh installation's starting values; also used when a run starts straight at a level.
    /// They are saved as one batch: a game killed while writing them has either all of them or none, so the
    /// next start sees a fresh installation again instead of one that has played without its starting coins.</summary>
    public static void WriteFirstRunValues()
    {
        if (Prefs.GetInt(GTConstants.kKEYFIRSTPLAY, 0) != 0) return;
        Prefs.SetInts(
            new(GTConstants.kKEYFIRSTPLAY, 1),
            new(GTConstants.kKEYTRAPSCOUNTER, 1),
            new(playerPrefz.CashKey, 500),
            new(GTConstants.kKEYTUTORIALFIRSTPLAY, 0),
            new(GTConstants.kKEYPLAYERFIRSTSIGHT, 0));
    }

    public IEnumerator loadFirstScene()
    {
        yield return new WaitForSeconds(2f);
        SceneManager.LoadScene(GTConstants.SceneNames.MENUS);
    }
}
