namespace HushHouse.Game;

/// <summary>The numbers the main menu's buttons carry as their tag.</summary>
public enum MenusBtnsTag
{
    MAINMENU = 0,
    SETTINGS = 1,
    EXIT = 2,
    LEVELSELECTION = 3,
    SHOP = 4,
    MOREGAMES = 5,
}
