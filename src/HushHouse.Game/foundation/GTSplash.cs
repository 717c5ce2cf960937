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

    /// <summary>The fresh installation's starting values; also used when a run starts straight at a level.</summary>
    public static void WriteFirstRunValues()
    {
        if (Prefs.GetInt(GTConstants.kKEYFIRSTPLAY, 0) != 0) return;
        Prefs.SetInt(GTConstants.kKEYFIRSTPLAY, 1);
        Prefs.SetInt(GTConstants.kKEYTRAPSCOUNTER, 1);
        playerPrefz.setCash(500);
        Prefs.SetInt(GTConstants.kKEYTUTORIALFIRSTPLAY, 0);
        Prefs.SetInt(GTConstants.kKEYPLAYERFIRSTSIGHT, 0);
    }

    public IEnumerator loadFirstScene()
    {
        yield return new WaitForSeconds(2f);
        SceneManager.LoadScene(GTConstants.SceneNames.MENUS);
    }
}
