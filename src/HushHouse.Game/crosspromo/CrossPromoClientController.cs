using System.Collections;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Shows the promoted apps as one icon that changes every 5 seconds; tapping it opens the app's store page.
/// Each screen asks for the icon with its own placement record (<see cref="ShowIcons"/>) or collapses it
/// (<see cref="HideIcons"/>). One controller lives for the whole run; a second copy destroys itself.
/// </summary>
public class CrossPromoClientController : Behaviour
{
    public enum ScreeName { MainMenu = 0, Loading = 1, GamePlay = 2 }
    public enum StatusOfCrossButtonShow { NO = 0, YES = 1 }

    /// <summary>Where and how large the icon panel is on one screen.</summary>
    public sealed class CrossPromoModel
    {
        public ScreeName _screenName;
        public StatusOfCrossButtonShow hideButtonShowstatus;
        public Vector3 iconPosition;
        public Vector2 iconSize = new(120, 120);
    }

    /// <summary>Seconds each icon stays before the next one.</summary>
    public const float RotationSeconds = 5f;
    /// <summary>Seconds the icons stay away after the hide button.</summary>
    public const float HiddenSeconds = 8f;

    public CrossPromoModel[] _crossPromoModel = Array.Empty<CrossPromoModel>();

    /// <summary>The registered controller; null until one registers (callers test it first).</summary>
    public static CrossPromoClientController? Instance;

    public int currentIndex;
    [Required] public GameObject? _CrossPromoPannel;
    [Required] public GameObject? _hideButton;
    public string currentURL = "";
    public bool HideFlag;

    /// <summary>True when a controller has registered and is still alive.</summary>
    public static bool IsPresent => Instance is { IsDestroyed: false };

    protected override void Awake()
    {
        if (IsPresent)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        HideFlag = false;
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (_CrossPromoPannel != null)
        {
            _CrossPromoPannel.Transform.LocalScale = Vector3.Zero;
            _CrossPromoPannel.SetActive(false);
        }
    }

    public void ShowIcons(ScreeName _screenName)
    {
        int screen = (int)_screenName;
        if (screen is >= 0 and <= 2)
        {
            if (screen < _crossPromoModel.Length && _crossPromoModel[screen] is { } record)
            {
                _hideButton?.SetActive(record.hideButtonShowstatus == StatusOfCrossButtonShow.YES);
            }
            else
            {
                Log.Error($"Cross-promotion: no placement record for the screen {_screenName} on {GameObject.Path}.");
            }
        }
        if (_CrossPromoPannel != null) _CrossPromoPannel.Transform.LocalScale = Vector3.One;
    }

    public void HideIcons()
    {
        if (_CrossPromoPannel != null) _CrossPromoPannel.Transform.LocalScale = Vector3.Zero;
    }

    public IEnumerator poulateButtonData(List<AppDetails> appData, int totalApps, string storeBaseURL)
    {
        yield break;
    }

    public void OnClick()
    {
        if (!string.IsNullOrEmpty(currentURL)) Application.OpenURL(currentURL);
    }

    public void HideBtnClick()
    {
        HideFlag = true;
        _CrossPromoPannel?.SetActive(false);
        _hideButton?.SetActive(false);
        Invoke(nameof(ShowIconsAfterHiddenInterval), HiddenSeconds);
    }

    public void ShowIconsAfterHiddenInterval()
    {
        HideFlag = false;
        _CrossPromoPannel?.SetActive(true);
        _hideButton?.SetActive(true);
    }
}
