using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// The trap shop: one trap kind at a time with its name, description, price, two bars and the stock owned;
/// paging, buying one trap at a time with the coin balance, coins for a watched rewarded video, and a play
/// button that starts the selected level.
/// </summary>
public class shop_script : Behaviour
{
    /// <summary>Bar values of one kind; each bar is filled to value x 0.2 (5 = full).</summary>
    [Serializable]
    public sealed class weaponS
    {
        public int damage;
        public int staminaCost;
    }

    public const string InsufficientMoney = "Your current money is insufficient for this purchase!";
    public const int RewardCoins = 200;

    static readonly RunLocal<shop_script?> instanceOfRun = new();
    public static shop_script? instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    [Required] public GameObject? listWeapons;
    public int[] pricesWeapons = Array.Empty<int>();
    static readonly RunLocal<int> currentItemOfRun = new();
    public static int currentItem { get => currentItemOfRun.Value; set => currentItemOfRun.Value = value; }
    public int counter;
    [Required] public Text? buyText;
    [Required] public Text? product;
    [Required] public Text? buyMSG;
    [Required] public Text? no_of_traps;
    [Required] public GameObject? buyPanel;
    [Required] public GameObject? _LoadingImage;
    public GameObject? _RewardedVideoFailurePanel;
    public GameObject? _RewardedVideoSuccessPanel;
    public Text? myCash;
    public Text? totalCoins;
    public weaponS[] weaponInfo = Array.Empty<weaponS>();
    public string[] productName = Array.Empty<string>();
    public string[] productDescription = Array.Empty<string>();
    [Required] public Image? imgDamage;
    [Required] public Image? imgStamina;
    public GameObject[] listShop = Array.Empty<GameObject>();

    static GTSoundManager? Sound => GTSoundManager.instance_ is { IsDestroyed: false } s ? s : null;
    static void Click() => Sound?.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    int ItemCount => listWeapons != null ? listWeapons.Transform.ChildCount : 0;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnable() => ShowPlayLevel();

    protected override void Start()
    {
        // The kind kept from an earlier visit may not exist in this shop.
        if (currentItem < 0 || currentItem >= Math.Max(ItemCount, 1)) currentItem = 0;
        refreshCash();
        visi(currentItem);
        TrapsCounter();
    }

    /// <summary>The stock key of a trap kind; null for a kind that has none.</summary>
    public static string? TrapType(int index) => index switch
    {
        0 => GTConstants.kKEYTRAPSCOUNTER,
        1 => GTConstants.kKEYFOODTRAPSCOUNTER,
        2 => GTConstants.kKEYINJURYTRAPSCOUNTER,
        3 => GTConstants.kKEYSPELLTRAPSCOUNTER,
        _ => null,
    };

    public void refreshCash()
    {
        string cash = Number(playerPrefz.getCash()) + "$";
        if (myCash != null) myCash.Value = cash;
        if (totalCoins != null) totalCoins.Value = cash;
    }

    public void TrapsCounter()
    {
        string? key = TrapType(currentItem);
        if (key == null)
        {
            Log.Error($"{this}: the trap shop shows kind {currentItem}, which has no stock.");
            return;
        }
        counter = Prefs.GetInt(key, 0);
        if (no_of_traps != null) no_of_traps.Value = "Traps : " + Number(counter);
    }

    public void changeWInfo(weaponS cur)
    {
        if (cur == null) return;
        if (imgDamage != null) imgDamage.FillAmount = cur.damage * 0.2f;
        if (imgStamina != null) imgStamina.FillAmount = cur.staminaCost * 0.2f;
    }

    static T? At<T>(T[] array, int index) where T : class => index >= 0 && index < array.Length ? array[index] : null;

    int PriceOf(int index) => index >= 0 && index < pricesWeapons.Length ? pricesWeapons[index] : 0;

    public void visi(int x)
    {
        if (listWeapons != null)
        {
            var items = listWeapons.Transform;
            for (int i = 0; i < items.ChildCount; i++) items.GetChild(i).GameObject.SetActive(i == x);
        }
        if (At(weaponInfo, x) is { } info) changeWInfo(info);
        if (product != null) product.Value = At(productName, currentItem) ?? "";
        if (buyText != null) buyText.Value = (At(productDescription, currentItem) ?? "") + " " + Number(PriceOf(currentItem)) + "$";
        TrapsCounter();
    }

    public void left()
    {
        Click();
        int last = Math.Max(ItemCount - 1, 0);
        currentItem = currentItem <= 0 ? last : currentItem - 1;
        TrapsCounter();
        visi(currentItem);
    }

    public void right()
    {
        Click();
        int last = Math.Max(ItemCount - 1, 0);
        currentItem = currentItem >= last ? 0 : currentItem + 1;
        TrapsCounter();
        visi(currentItem);
    }

    public void buyButtonFunc()
    {
        Click();
        buyPanel?.SetActive(true);
        if (playerPrefz.getCash() < PriceOf(currentItem))
        {
            ShowInsufficient();
            return;
        }
        SetDialog(question: true);
        if (buyMSG != null) buyMSG.Value = "Do you want to purchase this item for " + Number(PriceOf(currentItem)) + "$?";
    }

    /// <summary>Not enough money: the message with one OK (a YES that could do nothing is not offered).</summary>
    void ShowInsufficient()
    {
        SetDialog(question: false);
        if (buyMSG != null) buyMSG.Value = InsufficientMoney;
    }

    /// <summary>The buy dialog as a question (NO, YES) or as a notice (one OK, where NO stood).</summary>
    void SetDialog(bool question)
    {
        if (buyPanel is null) return;
        buyPanel.Transform.Find("Card/YesBtn")?.GameObject.SetActive(question);
        var no = buyPanel.Transform.Find("Card/NoBtn");
        if (no?.Find("Text")?.GetComponent<Text>() is { } label) label.Value = question ? "NO" : "OK";
        // a lone OK sits in the middle of the card
        if (no?.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new System.Numerics.Vector2(question ? -140f : 0f, rect.AnchoredPosition.Y);
    }

    public void buyButtonNo()
    {
        Click();
        buyPanel?.SetActive(false);
    }

    public void buyButtonYes()
    {
        Click();
        string? key = TrapType(currentItem);
        if (key == null)
        {
            Log.Error($"{this}: kind {currentItem} cannot be bought: it has no stock.");
            buyPanel?.SetActive(false);
            return;
        }
        if (playerPrefz.deductCash(PriceOf(currentItem)))
        {
            if (no_of_traps != null && no_of_traps.GetComponent<scaleEffect>() is { } pulse) pulse.Enabled = true;
            buyPanel?.SetActive(false);
            TrapsCounter();
            counter += 1;
            Prefs.SetInt(key, counter);
            visi(currentItem);
            refreshCash();
        }
        else
        {
            ShowInsufficient();
        }
    }

    public void SELECT_THIS()
    {
        Click();
        playerPrefz.setCurrentSword(currentItem);
        visi(currentItem);
    }

    public void backButton()
    {
        if (no_of_traps != null && no_of_traps.GetComponent<scaleEffect>() is { } pulse) pulse.Enabled = false;
        Click();
        foreach (var panel in listShop) panel?.SetActive(false);
    }

    public void watchVideo()
    {
        Click();
        ZentAdsManager.instance.ShowRewardedVideo(OnRewardedVideo);
    }

    void OnRewardedVideo(string network, string callback)
    {
        if (network != "incentivized_result_complete") return;
        Log.Info("One Level Unlocked");
        giveReward();
        RewardedVideoSuccessPanelEnable();
    }

    public void giveReward()
    {
        playerPrefz.setCash(playerPrefz.getCash() + RewardCoins);
        if (!IsDestroyed) refreshCash();
    }

    /// <summary>
    /// The level the shop's PLAY starts: what Continue starts, the newest unlocked level (the session's level is 0
    /// in every new run, so it would always have been level 1).
    /// </summary>
    public static int PlayableLevel() => GTSessionManager.ContinueLevel();

    /// <summary>Names the level PLAY starts on its button.</summary>
    void ShowPlayLevel()
    {
        var label = Transform.Find("PlayBtn/Text")?.GetComponent<Text>();
        if (label is null) return;
        label.Value = "PLAY LEVEL " + (PlayableLevel() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.FontSize = 30; // the longer words fit the button
    }

    public void PLAY_BUTTON()
    {
        if (Sound is { } sound)
        {
            sound.PlayMusic(GTSoundManager.SoundName.BTNClickSFX);
            sound.StopMusic();
        }
        // After the last level the session holds 15; the level tables stop at 14.
        GTSessionManager._selectedLvl = PlayableLevel();
        _LoadingImage?.SetActive(true);
        SceneManager.LoadSceneAsync(GTConstants.SceneNames.GAMEPLAY);
    }

    public void RewardedVideoFailurePanelEnable() => _RewardedVideoFailurePanel?.SetActive(true);

    public void RewardedVideoFailurePanelDisable()
    {
        Click();
        _RewardedVideoFailurePanel?.SetActive(false);
    }

    public void RewardedVideoSuccessPanelEnable()
    {
        if (!IsDestroyed) _RewardedVideoSuccessPanel?.SetActive(true);
    }

    public void RewardedVideoSuccessPanelDisable()
    {
        Click();
        _RewardedVideoSuccessPanel?.SetActive(false);
    }
}
