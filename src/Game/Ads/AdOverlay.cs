using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Ads;

/// <summary>A sponsor card of the house ads: a poster for one of the city's places.</summary>
public sealed class SponsorCard
{
    public string titleEn = "";
    public string titleRu = "";
    public string sloganEn = "";
    public string sloganRu = "";
    public Color color = Color.White;
}

/// <summary>
/// The display of the simulated ad networks: a full-screen overlay on its own top-most canvas with a sponsor card, a
/// countdown, Close (once it ends) and Skip. While it shows, game time is stopped (the time scale before it comes
/// back after) and the player's input does not reach the game. It survives scene loads, so an ad shown just before a
/// restart stays on top through it.
/// </summary>
public sealed class AdOverlay : Behaviour, IAdPresenter
{
    public const string ObjectName = "AdOverlay";

    public static AdOverlay? Instance;

    static AdOverlay() => StaticState.Register(() => Instance = null);

    public SceneObject? root;
    public UiText? title;
    public UiText? slogan;
    public UiText? countdown;
    public UiText? note;
    public UiText? network;
    public UiImage? poster;
    public UiButton? closeButton;
    public UiButton? skipButton;
    public SponsorCard[] cards = [];

    private Action<AdOutcome>? _onDone;
    private AdRequest _request;
    private float _left;
    private float _savedTimeScale = 1f;
    private bool _savedCursorLock;
    private AdInputGate? _gate;
    private int _nextCard;

    public bool Showing => _onDone is not null;

    public AdKind Kind => _request.Kind;

    public float SecondsLeft => _left;

    public bool CanClose => Showing && _left <= 0f;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this)) return;
        Scenes.KeepAcrossLoads(SceneObject);
        AdNetworks.Presenter = this;
        if (root.Alive()) root.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Showing) Finish(AdOutcome.Skipped);
        if (ReferenceEquals(AdNetworks.Presenter, this)) AdNetworks.Presenter = null;
        SingleInstance.Release(ref Instance, this);
    }

    public void Present(AdRequest request, Action<AdOutcome> onDone)
    {
        if (Showing || !root.Alive())
        {
            onDone(AdOutcome.Failed);
            return;
        }
        _request = request;
        _onDone = onDone;
        _left = Math.Max(0f, request.Seconds);
        ShowCard(request);
        root.SetActive(true);
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _savedCursorLock = Input.CursorLocked;
        Input.CursorLocked = false;
        _gate = AdInputGate.Close();
        Refresh();
        Log.Info("[AdOverlay] showing " + request.Kind + " from " + request.Network);
    }

    private void ShowCard(AdRequest request)
    {
        bool ru = Language.IsRussian;
        var card = cards.Length > 0 ? cards[_nextCard++ % cards.Length] : new SponsorCard { titleEn = "Roamtown", titleRu = "Roamtown" };
        if (title.Alive()) title.Text = ru ? card.titleRu : card.titleEn;
        if (slogan.Alive()) slogan.Text = ru ? card.sloganRu : card.sloganEn;
        if (poster.Alive()) poster.Color = card.color;
        if (network.Alive()) network.Text = (ru ? "Реклама · " : "Advertisement · ") + request.Network;
        if (note.Alive())
        {
            note.Text = request.Kind == AdKind.Rewarded
                ? ru ? "Досмотрите до конца, чтобы получить награду" : "Watch to the end to get your reward"
                : "";
        }
    }

    protected override void Update()
    {
        if (!Showing) return;
        if (_left > 0f) _left = Math.Max(0f, _left - Time.UnscaledDeltaTime);
        if (_gate is not null)
        {
            if (_gate.RawKeyDown(Key.Escape)) Skip();
            else if (_gate.RawKeyDown(Key.Enter) && CanClose) Close();
        }
        Refresh();
    }

    protected override void LateUpdate()
    {
        // A restart while the ad shows may set the clock running again: the ad keeps it stopped, and hands back
        // the newest wish when it closes.
        if (Showing && Time.TimeScale != 0f)
        {
            _savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
    }

    private void Refresh()
    {
        if (!Showing) return;
        bool ru = Language.IsRussian;
        if (countdown.Alive())
        {
            countdown.Text = _left > 0f
                ? (ru ? "Закрыть через " : "Close in ") + MathF.Ceiling(_left).ToString("0", System.Globalization.CultureInfo.InvariantCulture)
                : "";
        }
        if (closeButton.Alive()) closeButton.SceneObject.SetActive(_left <= 0f);
    }

    /// <summary>The Close button: the ad was seen to the end.</summary>
    public void Close()
    {
        if (CanClose) Finish(AdOutcome.Completed);
    }

    /// <summary>The Skip button: leaves before the end (a rewarded ad then pays nothing).</summary>
    public void Skip()
    {
        if (Showing) Finish(_left <= 0f ? AdOutcome.Completed : AdOutcome.Skipped);
    }

    private void Finish(AdOutcome outcome)
    {
        var done = _onDone;
        _onDone = null;
        if (root.Alive()) root.SetActive(false);
        Time.TimeScale = _savedTimeScale;
        Input.CursorLocked = _savedCursorLock;
        _gate?.Open();
        _gate = null;
        Log.Info("[AdOverlay] closed: " + outcome);
        done?.Invoke(outcome);
    }
}
