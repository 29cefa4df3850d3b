using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Starts the loading screen when the loading scene starts.</summary>
public class InitHandler : Component
{
    public LoadingScreen? _loadingScreen;

    protected override void OnCreate()
    {
        _loadingScreen?.Initialize();
        _loadingScreen?.Enter();
    }
}

/// <summary>
/// A timed progress bar: it fills in eased stages of random length (to 0.2, to 0.6, to 1) and then loads the
/// scene "Game". Nothing is loaded or awaited while it fills. On a first run the game scene waits, with the bar
/// full, until the player has answered the privacy consent screen shown over it.
/// </summary>
public class LoadingScreen : Screens.Bases.Screen
{
    public const string GameSceneName = "Game";

    public Image? _loadingFillImage;
    [NonSerialized] public bool dataLoaded;
    [NonSerialized] public Tween? _fillSequence;

    /// <summary>The scene load, once requested.</summary>
    [NonSerialized] public SceneLoadOperation? _loadOperation;

    /// <summary>The bar is full and the game scene waits for the privacy answer.</summary>
    [NonSerialized] public bool _waitingForConsent;

    public override void Initialize() => base.Initialize();

    public override void Enter()
    {
        base.Enter();
        if (_loadingFillImage != null) _loadingFillImage.FillAmount = 0;
        StartFilling();
    }

    private Tween Fill(float to, float seconds) => Tweens.To(() => _loadingFillImage?.FillAmount ?? 0f, v => { if (_loadingFillImage != null) _loadingFillImage.FillAmount = v; }, to, seconds)
        .SetTarget(this);

    private void StartFilling()
    {
        _fillSequence = Tweens.Sequence()
            .Append(Fill(0.2f, GameRandom.Range(0.25f, 1f)))
            .AppendInterval(GameRandom.Range(0.25f, 0.75f))
            .Append(Fill(0.6f, GameRandom.Range(1f, 2f)))
            .AppendCallback(FinishFilling)
            .SetEase(Ease.InOutExpo)
            .SetTarget(this);
    }

    private void FinishFilling()
    {
        if (_fillSequence != null && _fillSequence.IsActive()) _fillSequence.Kill();
        _fillSequence = Tweens.Sequence()
            .AppendInterval(GameRandom.Range(0.5f, 1f))
            .Append(Fill(1f, GameRandom.Range(1.5f, 3f)))
            .AppendCallback(RequestGameScene)
            .SetEase(Ease.InOutExpo)
            .SetTarget(this);
    }

    private void RequestGameScene()
    {
        if (PrivacyConsent.IsAnswered) _loadOperation = SceneManager.LoadSceneAsync(GameSceneName);
        else _waitingForConsent = true;
    }

    protected override void Update()
    {
        if (!_waitingForConsent || !PrivacyConsent.IsAnswered) return;
        _waitingForConsent = false;
        _loadOperation = SceneManager.LoadSceneAsync(GameSceneName);
    }
}

/// <summary>Clones the game's service objects (the analytics start-up among them) once per process.</summary>
public class InitServices : Component
{
    public List<SceneObject> objectToInstantiate = new();

    public static bool isSpawned;

    static InitServices() => Runtime.OnReset(() => isSpawned = false);

    protected override void OnCreate()
    {
        if (isSpawned) return;
        foreach (var template in objectToInstantiate)
        {
            if (template != null) Instantiate(template);
        }
        isSpawned = true;
    }
}
