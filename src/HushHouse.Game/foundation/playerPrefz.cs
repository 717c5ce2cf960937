using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The coin balance in the preferences store.</summary>
public static class playerPrefz
{
    public const string CashKey = "CASH";

    public static int getCash() => Prefs.GetInt(CashKey, 0);

    public static void setCash(int cashi) => Prefs.SetInt(CashKey, cashi);

    /// <summary>Spends <paramref name="ded"/> coins; false, and nothing spent, when the balance is short.</summary>
    public static bool deductCash(int ded)
    {
        int cash = getCash();
        if (ded < 0 || cash < ded) return false;
        setCash(cash - ded);
        return true;
    }

    /// <summary>Remembers the item last selected in the trap shop.</summary>
    public static void setCurrentSword(int x) => Prefs.SetInt("currentSword", x);
}
