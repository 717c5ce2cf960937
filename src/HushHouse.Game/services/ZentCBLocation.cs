namespace HushHouse.Game;

/// <summary>Advert placement locations; the ad SDK receives their integer value.</summary>
public enum ZentCBLocation
{
    None = -1,
    MainMenu = 0,
    SelectionScene = 1,
    FinalScene = 2,
    OnSuccess = 3,
    OnFailure = 4,
    OnPause = 5,
    StoreScene = 6,
    Gameplay = 7,
    MidScene1 = 8,
    MidScene2 = 9,
    MidScene3 = 10,
    AppExit = 11,
    LoadingScene1 = 12,
    LoadingScene2 = 13,
    onReward = 14,
}
