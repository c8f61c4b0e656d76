using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The starter on the first scene: creates the persistent service object once per process, then asks
/// for tracking consent once the cloud service is ready (a later copy creates nothing but still asks).
/// </summary>
public sealed class VeskoRuntimeManager : Component
{
    public const string ServiceObjectName = "VeskoComponnetMax8";

    /// <summary>True once the service object exists; never cleared.</summary>
    public static bool mIsInitialized
    {
        get => ServiceState.Current.runtimeInitialized;
        private set => ServiceState.Current.runtimeInitialized = value;
    }

    protected override void Awake()
    {
        if (mIsInitialized) return;
        var go = new GameObject(ServiceObjectName);
        Debug.Log("Vesko Configure.");
        DontDestroyOnLoad(go);
        // The order matters: the checker's singleton must exist before any other service runs code.
        go.AddComponent<VeskoCheckInitFirebase>();
        go.AddComponent<AdsManager>();
        go.AddComponent<VeskoAdvertising>();
        go.AddComponent<VeskoAnalytics>();
        go.AddComponent<VeskoRemoteConfig>();
        go.AddComponent<VeskoBaseAds>();
        mIsInitialized = true;
        Debug.Log("Vesko runtime has been initialized.");
    }

    protected override void Start() => StartCoroutine(VeskoCheckInitFirebase.ReadinessWait(checkATT, Initialize));

    /// <summary>Subscribed to the checker's success. Touches nothing of this object, which may be gone by then.</summary>
    public void Initialize() => checkATT();

    public void checkATT()
    {
        Debug.Log("UMP check ATT 2");
        UserMessagePlatform.RequestATT();
    }
}
