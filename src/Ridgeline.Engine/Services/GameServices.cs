namespace Ridgeline.Engine.Services;

/// <summary>
/// The outside services of one runtime, each replaceable: ads, analytics, payment and the
/// platform. The defaults are the local stand-ins.
/// </summary>
public sealed class GameServices : IRuntimeSystem
{
    readonly GameRuntime _rt;
    IAdMediation? _ads;
    IAnalytics? _analytics;
    IPaymentService? _payment;

    public GameServices(GameRuntime runtime)
    {
        _rt = runtime;
        Platform = new PlatformServices(runtime);
    }

    public static GameServices Of(GameRuntime runtime) => runtime.System<GameServices>();
    public static GameServices Current =>
        Of(GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running."));

    public IAdMediation Ads { get => _ads ??= _rt.System<HouseAds>(); set => _ads = value; }
    public IAnalytics Analytics { get => _analytics ??= new LocalAnalytics(_rt); set => _analytics = value; }
    public IPaymentService Payment { get => _payment ??= new SandboxPayment(_rt); set => _payment = value; }
    public PlatformServices Platform { get; }
    public IClipboard Clipboard { get => Platform.clipboard; set => Platform.clipboard = value; }
    /// <summary>Name, lines and colours the house ads show; the game sets its own.</summary>
    public HouseAdCard HouseAdCard { get; set; } = HouseAdCard.Plain;
    /// <summary>Colours of the test-purchase dialog; the game sets its menus' own.</summary>
    public PaymentLook PaymentLook { get; set; } = PaymentLook.Plain;

    public int Order => 210;
    public void FixedStep(float dt) { }
    public void FrameUpdate(float dt) => Platform.Tick(_rt.Time.unscaledDeltaTime);
    public void SceneUnloading() { }
}
