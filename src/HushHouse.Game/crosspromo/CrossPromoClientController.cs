using System.Collections;
using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// Shows the promoted apps as one icon that changes every 5 seconds; tapping it opens the app's store page.
/// Each screen asks for the icon with its own placement record (<see cref="ShowIcons"/>) or collapses it
/// (<see cref="HideIcons"/>). One controller lives for the whole run; a second copy destroys itself.
/// The icon shows only when both the panel's scale (set by the screens) and its active flag (set by the
/// rotation and the hide button) allow it.
/// </summary>
public class CrossPromoClientController : Behaviour
{
    public enum ScreeName { MainMenu = 0, Loading = 1, GamePlay = 2 }
    public enum StatusOfCrossButtonShow { NO = 0, YES = 1 }

    /// <summary>Where and how large the icon panel is on one screen.</summary>
    [Serializable]
    public sealed class CrossPromoModel
    {
        public ScreeName _screenName;
        public StatusOfCrossButtonShow hideButtonShowstatus;
        public Vector3 iconPosition;
        public Vector2 iconSize = new(120, 120);
    }

    /// <summary>Seconds each icon stays before the next one (game time).</summary>
    public const float RotationSeconds = 5f;
    /// <summary>Seconds the icons stay away after the hide button.</summary>
    public const float HiddenSeconds = 8f;
    public const string IconAnimation = "IconAnim";

    public CrossPromoModel[] _crossPromoModel = Array.Empty<CrossPromoModel>();

    /// <summary>The registered controller; null until one registers (callers test <see cref="IsPresent"/>).</summary>
    static readonly RunLocal<CrossPromoClientController?> instanceOfRun = new();
    public static CrossPromoClientController? Instance { get => instanceOfRun.Value; set => instanceOfRun.Value = value; }

    public int currentIndex;
    [Required] public Button? _crossPromoBtn;
    [Required] public Image? _Bagde;
    public string currentURL = "";
    [Required] public GameObject? _CrossPromoPannel;
    [Required] public GameObject? _hideButton;
    public bool HideFlag;

    /// <summary>True when a controller has registered and is still alive.</summary>
    public static bool IsPresent => Instance is { IsDestroyed: false };

    bool duplicate;

    protected override void Awake()
    {
        if (IsPresent && !ReferenceEquals(Instance, this))
        {
            duplicate = true;
            GameObject.Destroy(GameObject);
            return;
        }
        HideFlag = false;
        Instance = this;
        GameObject.DontDestroyOnLoad(Transform.Root.GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (duplicate) return;
        _crossPromoBtn?.OnClick.AddListener(OnClick);
        if (_CrossPromoPannel != null)
        {
            _CrossPromoPannel.Transform.LocalScale = Vector3.Zero;
            _CrossPromoPannel.SetActive(false);
        }
        SetImages(false);
    }

    Image? IconImage => _crossPromoBtn?.GetComponent<Image>();

    void SetImages(bool on)
    {
        if (IconImage is { } icon) icon.Enabled = on;
        if (_Bagde != null) _Bagde.Enabled = on;
    }

    public void ShowIcons(ScreeName _screenName)
    {
        int screen = (int)_screenName;
        if (screen is >= 0 and <= 2)
        {
            if (screen < _crossPromoModel.Length && _crossPromoModel[screen] is { } record)
            {
                _hideButton?.SetActive(record.hideButtonShowstatus == StatusOfCrossButtonShow.YES);
                if (_CrossPromoPannel != null)
                {
                    var rect = RectTransform.Of(_CrossPromoPannel);
                    rect.AnchoredPosition = new Vector2(record.iconPosition.X, record.iconPosition.Y);
                    rect.SizeDelta = record.iconSize;
                }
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

    /// <summary>
    /// The endless rotation over the promoted apps, this app's own entry left out. An icon the store dropped is
    /// decoded again in the background; the one on screen stays until it is ready, so no frame waits for it.
    /// </summary>
    public IEnumerator poulateButtonData(List<AppDetails> appData, int totalApps, string storeBaseURL, PromoIconStore? store = null)
    {
        if (appData == null || appData.Count == 0) yield break;
        string own = storeBaseURL + Uri.EscapeDataString(Application.Identifier);
        while (true)
        {
            // Never more turns than apps really held, so an index past the list cannot happen.
            int count = Math.Min(totalApps, appData.Count);
            if (count <= 0) yield break;
            int k = (currentIndex % count + count) % count;
            var app = appData[k];
            currentIndex = (k + 1) % count;
            if (app.url == own)
            {
                yield return new WaitForSeconds(RotationSeconds);
                continue;
            }
            if (app.icon == null)
            {
                if (!app.BeginDecode())
                {
                    yield return null;
                    continue;
                }
                while (app.IsDecoding) yield return null;
                app.icon = app.TakeDecoded();
                if (app.icon == null)
                {
                    Log.Warning($"Cross-promotion icon for {app.url} could not be decoded again; its turn is skipped.");
                    yield return null;
                    continue;
                }
                store?.Hold(app);
            }
            SetImages(true);
            if (!HideFlag) _CrossPromoPannel?.SetActive(true);
            PlayIconAnimation();
            if (IconImage is { } icon) icon.Sprite = app.icon;
            store?.Show(app);
            currentURL = app.url;
            yield return new WaitForSeconds(RotationSeconds);
        }
    }

    void PlayIconAnimation()
    {
        if (_crossPromoBtn == null) return;
        var animation = _crossPromoBtn.GetComponent<Animation>();
        if (animation != null && animation.GetClip(IconAnimation) != null)
        {
            animation.Play(IconAnimation);
            return;
        }
        // Without the clip the icon gives one short pulse, so a change of icon is still seen.
        var target = _crossPromoBtn.GameObject;
        Tween.Cancel(target);
        target.Transform.LocalScale = Vector3.One;
        Tween.Scale(target, new Vector3(1.15f, 1.15f, 1f), 0.15f).SetEase(Ease.Linear).SetLoop(LoopType.PingPong, 1).SetAxes(TweenAxes.XY);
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
