/*
 * Loads a catalogue of promoted apps, downloaded or built in, and shows its entries one by one in
 * a panel driven by tweens. Start runs LoadWall, which filters, sorts and trims the list, wires
 * the buttons, creates the first entry and switches the object off. OpenView and CloseView move
 * the panel; NextGame and PrevGame change _currentAnimIndex and let ShowEntry swap the entry. Once
 * an entry has settled, StartAction plays its action, and the end of a loop calls NextGame again.
 * Presses on the link are counted in activityLog, which is kept in PlayerPrefs, and the weight
 * manager is told of shows and clicks.
 */
using CakeGame;
using CakeGame.Engine;

namespace com.vesko.utils.crosspromotion;

/// <summary>
/// The more-games wall of the hub: one promoted app at a time as a named animation, with a store
/// link, next and previous buttons and a close button; it rotates by itself while open. It prepares
/// itself when it starts and then deactivates its own object until the more-games button opens it.
/// </summary>
public sealed class CrossPromotionManager : Component
{
    public const string moreGamesFolderPath = "/CrossPromotionAnim/CrossPromotion";
    public const string _animIdle = "idle";
    public const string _animAction = "action";
    public const string ActivityLogFile = "ActivityLogScriptable";
    public const string DefaultPrefabFolder = "DefaultMoreGames/Prefab/";
    public const int DefaultShownItems = 5;

    public string moreGameConfigFile = "/moregames.json";
    /// <summary>The built-in catalogue's text.</summary>
    public string defaultMoreGameTextAsset = "";
    /// <summary>The store's app-details address ("id" takes the package) and the maker's page; empty: nothing opens.</summary>
    public string storePage = "", developerPage = "";

    public Button? BtnClose, BtnGame, BtnNext, BtnPrev, BtnLink;
    public Transform? NextPos, PrevPos, CrossPromotionView, AnimView;

    /// <summary>The installed-app query: true when the package is installed; may throw. The desktop has no app store.</summary>
    public Func<string, bool> appInfo = static _ => false;
    /// <summary>Opens store links; the desktop's opener by default.</summary>
    public IDesktopOpener? opener;
    public Action<string> logEvent = static name => VeskoAnalytics.GetInstance().LogEvent(name);

    internal int _currentAnimIndex;
    internal List<ItemPromotionalWall> _itemPromotionalWalls = new();
    /// <summary>
    /// Set by GetMoreGameDetails, which must run before CanDraw or Material: both branch on it, and
    /// while it is true no downloaded rig is looked for.
    /// </summary>
    internal bool _isLoadDefault;
    internal SkeletonAnimation? _currSkeletonGraphic;
    /// <summary>
    /// The panel's local resting place, where the opening tween ends. Start must read it before
    /// LoadWall moves the panel onto the more-games button.
    /// </summary>
    internal Vector3 ViewPos;
    internal ActivityLog? activityLog;

    // The downloaded material by anim, read once per hub load (null: none readable).
    private readonly Dictionary<string, CrossPromotionMaterial.Rig?> _material = new(StringComparer.Ordinal);
    private Image? _dimmer;
    /// <summary>
    /// Kept so that a running fade can be killed: the closing fade deactivates this object when it
    /// completes.
    /// </summary>
    private Tween? _dimmerFade;
    // True while the wall is open and the current entry has settled: only then may its action loop advance the rotation.
    private bool _rotating;

    /// <summary>
    /// Includes the close button, so the wall can be neither turned nor closed by these buttons
    /// while a transition runs.
    /// </summary>
    private Button?[] Arrows => [BtnNext, BtnPrev, BtnClose];

    /// <summary>For the hub's tutorial: the wall is open exactly while its panel is active.</summary>
    public bool IsOpen => CrossPromotionView is { } v && v.gameObject.activeInHierarchy;

    /// <summary>
    /// Replaces the log in memory with the stored one, so a count that was not saved earlier is
    /// lost here. That is why OnDisable and each change to the log write it back.
    /// </summary>
    protected override void OnEnable()
    {
        var text = PlayerPrefs.GetString(ActivityLogFile, "");
        if (string.IsNullOrEmpty(text)) { activityLog = new ActivityLog(); return; }
        Debug.Log("Activity Log: " + text);
        activityLog = ActivityLog.FromJson(text);
    }

    protected override void OnDisable()
    {
        if (activityLog is not null) PlayerPrefs.SetString(ActivityLogFile, activityLog.ToJson());
    }

    protected override void Start()
    {
        _dimmer = transform.parent?.gameObject.GetComponent<Image>();
        if (CrossPromotionView is { } view) ViewPos = view.localPosition;
        LoadWall();
    }

    private void LoadWall()
    {
        if (CrossPromotionView is { } view)
        {
            // Hidden, at scale zero and on the button: the state from which OpenView makes the
            // panel grow out of the button.
            view.gameObject.SetActive(false);
            view.localScale = Vector3.Zero;
            if (BtnGame) view.position = BtnGame!.transform.position;
        }
        var game = GetMoreGameDetails();
        int n = game?.CrossPromotionConfig?.NumberOfShownItems ?? DefaultShownItems;
        // Filtering comes before Take, so an entry that cannot be drawn uses up no place: with 7
        // entries, 2 of them undrawable, and n = 5, five are shown. Take also stops asking once it
        // has n, so the material of later entries is not loaded. A negative n counts as 0.
        _itemPromotionalWalls = game is null ? new() : game.ItemPromotionalWalls.Where(CanDraw).Take(Math.Max(0, n)).ToList();

        BtnClose?.onClick.AddListener(CloseView);
        BtnGame?.onClick.AddListener(OpenView);
        BtnNext?.onClick.AddListener(NextGame);
        BtnPrev?.onClick.AddListener(PrevGame);

        if (_itemPromotionalWalls.Count == 0)
        {
            // Nothing to advertise: no button to a wall without entries.
            Debug.Log("More games: no entry to show; the more-games button is hidden");
            BtnGame?.gameObject.SetActive(false);
        }
        else
        {
            // Needs at least one entry, which the branch ensures: Math.Clamp throws when the upper
            // bound is below the lower, as 0 and -1 would be for an empty list.
            _currentAnimIndex = Math.Clamp(_currentAnimIndex, 0, _itemPromotionalWalls.Count - 1);
            var first = _itemPromotionalWalls[_currentAnimIndex];
            _currSkeletonGraphic = CreateEntry(first);
            HandleShowGame(first.Name);
            SetLink(first);
        }
        gameObject.SetActive(false);
    }

    /// <summary>The catalogue without installed apps, ordered by weight (highest first, ties in catalogue order); null without one.</summary>
    public MoreGame? GetMoreGameDetails()
    {
        // The parts begin with a slash, so they are joined as plain text; Path.Combine would take
        // such a part as rooted and drop the folder before it.
        var file = Application.persistentDataPath + moreGamesFolderPath + moreGameConfigFile;
        string? text = null;
        if (File.Exists(file)) text = Utils.LoadTextAssetFromFile(file);
        _isLoadDefault = text is null;
        if (_isLoadDefault) text = defaultMoreGameTextAsset;

        var game = MoreGame.Read(text, new MoreGame.Links(storePage, developerPage));
        if (game is null) return null;
        var kept = new List<ItemPromotionalWall>();
        foreach (var item in game.ItemPromotionalWalls)
        {
            bool installed;
            // A failing query counts as not installed, so the entry stays on the wall and the
            // other entries are still asked about.
            try { installed = appInfo(item.Package); }
            catch (Exception e)
            {
                Debug.LogWarning($"More games: could not ask whether '{item.Package}' is installed: {e.Message}");
                installed = false;
            }
            if (!installed) { kept.Add(item); continue; }
            var record = activityLog?.appLogs.Find(a => a.appName == item.Name);
            // An install is reported once: with 3 presses on record it logs 3, then stores 0, so
            // the next load finds nothing to report for this app.
            if (record is { clickCount: > 0 })
            {
                HandleInstallAfterClick(item.Name, record.clickCount);
                record.clickCount = 0;
                SaveActivityLog();
            }
        }
        // The filtered list goes into the game before Init, so the weight manager sees just the
        // apps that are left. Init comes before GetWeight, and both go to the same manager object.
        game.ItemPromotionalWalls = kept;
        var weights = WeightManager();
        weights.Init(game);
        // A stable sort: equal weights keep their catalogue order.
        game.ItemPromotionalWalls = kept.OrderByDescending(i => weights.GetWeight(i.Name)).ToList();
        return game;
    }

    /// <summary>
    /// Does nothing while the panel is still active, which includes the 0.3 s of its closing tween.
    /// With a dimmer, the wall can be reopened between 0.3 s and 0.5 s after closing, while the
    /// fade still runs; killing the fade covers that window.
    /// </summary>
    public void OpenView()
    {
        if (CrossPromotionView is not { } view || view.gameObject.activeInHierarchy) return;
        // Reopened while the dimmer still fades out: that fade must not close the wall behind us.
        _dimmerFade?.Kill();
        _dimmerFade = null;
        gameObject.SetActive(true);
        logEvent("morgame_open");
        PopupSound.Play(s => s.openPopupNormal);
        if (_dimmer is { } dim)
        {
            dim.raycastTarget = true;
            _dimmerFade = dim.DOFade(0.9f, 0.5f);
        }
        Utils.DisableButtons(Arrows);
        view.gameObject.SetActive(true);
        // Both panel sequences carry the panel as their target, so this finds a closing one and
        // stops it before its completion can hide the panel again.
        view.DOKill();
        DOTween.Sequence()
            .Join(view.DOScale(1f, 0.3f))
            .Join(view.DOLocalMove(ViewPos, 0.3f))
            .SetTarget(view)
            .OnComplete(() =>
            {
                Utils.EnableButtons(Arrows);
                StartAction(_currSkeletonGraphic);
            }).Forget();
    }

    public void CloseView()
    {
        if (CrossPromotionView is not { } view) return;
        // Cleared first, so an action loop that ends while the panel shrinks does not turn the
        // page.
        _rotating = false;
        view.DOKill();
        // Without a more-games button the panel shrinks where it stands.
        var target = BtnGame ? BtnGame!.transform.position : view.position;
        DOTween.Sequence()
            .Join(view.DOScale(0f, 0.3f))
            .Join(view.DOMove(target, 0.3f))
            .SetTarget(view)
            .OnComplete(() =>
            {
                view.gameObject.SetActive(false);
                _currSkeletonGraphic?.Initialize();
                _currSkeletonGraphic?.AnimationState?.SetAnimation(0, _animIdle, true);
            }).Forget();
        PopupSound.Play(s => s.closePopup);
        if (_dimmer is { } dim)
        {
            _dimmerFade?.Kill();
            // The fade takes 0.5 s and the panel 0.3 s, so the panel is hidden and its rig back on
            // idle before the whole object goes inactive.
            _dimmerFade = dim.DOFade(0f, 0.5f).OnComplete(() =>
            {
                _dimmerFade = null;
                dim.raycastTarget = false;
                gameObject.SetActive(false);
            });
        }
        else gameObject.SetActive(false);
    }

    public void NextGame()
    {
        if (_itemPromotionalWalls.Count == 0) return;
        // Wraps past the end: with 5 entries, index 4 gives 5 % 5 = 0. With a single entry the
        // index stays 0 and that entry is built anew.
        _currentAnimIndex = (_currentAnimIndex + 1) % _itemPromotionalWalls.Count;
        ShowEntry(_currentAnimIndex, PrevPos);
        PopupSound.Play(s => s.click);
    }

    public void PrevGame()
    {
        if (_itemPromotionalWalls.Count == 0) return;
        // Wraps before the start: with 5 entries, index 0 gives 4 and index 3 gives 2. A plain
        // remainder would not do, as -1 % 5 is -1 in C#.
        _currentAnimIndex = _currentAnimIndex <= 0 ? _itemPromotionalWalls.Count - 1 : _currentAnimIndex - 1;
        ShowEntry(_currentAnimIndex, NextPos);
        PopupSound.Play(s => s.click);
    }

    private void ShowEntry(int index, Transform? from)
    {
        if (AnimView is not { } parent) return;
        _rotating = false;
        Utils.DisableButtons(Arrows);
        // Collected before CreateEntry adds the new child, so the list holds former entries alone.
        // A single old entry stays visible until the new one has settled; two or more mean an
        // earlier swap did not finish, and they go at once so entries do not pile up.
        var old = new List<GameObject>();
        foreach (var child in parent.EnumerateChildren()) old.Add(child.gameObject);
        if (old.Count >= 2) { foreach (var o in old) Destroy(o); old.Clear(); }

        var item = _itemPromotionalWalls[index];
        var graphic = CreateEntry(item);
        HandleShowGame(item.Name);
        SetLink(item);
        _currSkeletonGraphic = graphic;
        // The entry is looked up as the last child and not through the graphic, because the
        // graphic may be null or sit deeper inside a template.
        var entry = parent.EnumerateChildren().LastOrDefault();
        if (entry is null) return;
        // Read before the entry is moved to its starting point; the tween brings it back here.
        var rest = entry.localPosition;
        if (from is not null) entry.position = from.position;
        entry.localScale = Vector3.Zero;
        // The entry settles after 0.1 + 0.5 = 0.6 s; only then do the old one go, the buttons work
        // and the action start.
        DOTween.Sequence()
            .AppendInterval(0.1f)
            .Append(entry.DOLocalMove(rest, 0.5f))
            .Join(entry.DOScale(1f, 0.5f))
            .SetTarget(entry)
            .OnComplete(() =>
            {
                foreach (var o in old) if (o) Destroy(o);
                Utils.EnableButtons(Arrows);
                StartAction(graphic);
            }).Forget();
    }

    /// <summary>
    /// Plays the action on track 1, above the idle on track 0. Without a rig or a track it returns
    /// with _rotating unset, so the wall stays on this entry until a button is pressed.
    /// </summary>
    private void StartAction(SkeletonAnimation? graphic)
    {
        graphic?.Initialize();
        if (graphic?.AnimationState is not { } state || state.SetAnimation(1, _animAction, true) is not { } track) return;
        _rotating = true;
        // Complete fires at the end of each loop. NextGame clears _rotating through ShowEntry, so
        // later loops of the outgoing rig turn nothing.
        track.Complete += _ =>
        {
            // Only the settled current entry of an open wall turns the wall.
            if (_rotating && ReferenceEquals(graphic, _currSkeletonGraphic) && IsOpen) NextGame();
        };
    }

    /// <summary>
    /// Tries the downloaded rig, then the built-in template, then a bare object. The result is null
    /// when there is no rig to animate, and callers must allow for that.
    /// </summary>
    private SkeletonAnimation? CreateEntry(ItemPromotionalWall item)
    {
        if (AnimView is not { } parent) return null;
        if (Material(item.Anim) is { } own)
        {
            var rt = UI.CreateObject(item.Name, parent);
            var g = rt.gameObject.AddComponent<SkeletonGraphic>();
            g.skeletonData = own.Data;
            g.startingAnimation = _animIdle;
            g.startingLoop = true;
            return g;
        }
        var path = DefaultPrefabFolder + item.Anim;
        if (!Prefab.Exists(path))
        {
            Debug.LogWarning($"More games: no template '{path}'");
            return EmptyEntry(item, parent);
        }
        var go = Instantiate(Prefab.At(path), parent);
        // The panel may be inactive yet: the rig wakes when the wall opens.
        return go.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
    }

    /// <summary>
    /// Whether the entry has something to show: its downloaded material, else our own template of the
    /// same anim; an entry with neither is left out.
    /// </summary>
    private bool CanDraw(ItemPromotionalWall item)
    {
        // Entries of the built-in catalogue pass without a look at their template; if one is
        // missing, CreateEntry falls back to an empty object.
        if (_isLoadDefault || Material(item.Anim) is not null) return true;
        var template = DefaultPrefabFolder + item.Anim;
        if (Prefab.Exists(template))
        {
            Debug.Log($"More games: '{MoreGame.OneLine(item.Name)}' is drawn with the built-in '{template}'");
            return true;
        }
        Debug.LogWarning($"More games: nothing to draw '{item.Anim}' with; '{MoreGame.OneLine(item.Name)}' left out");
        return false;
    }

    /// <summary>The downloaded rig of an anim with its own texture page; null for the built-in catalogue or when unreadable.</summary>
    private CrossPromotionMaterial.Rig? Material(string anim)
    {
        if (_isLoadDefault) return null;
        // TryGetValue tells a stored null from an absent key, so an anim that failed to load is
        // not read again at each turn.
        if (!_material.TryGetValue(anim, out var rig))
            _material[anim] = rig = CrossPromotionMaterial.Load(Application.persistentDataPath + moreGamesFolderPath, anim);
        return rig;
    }

    protected override void OnDestroy()
    {
        // The texture pages belong to this component and are shared by each entry made from the
        // same rig, so they are freed here and not when ShowEntry destroys an entry.
        foreach (var rig in _material.Values) if (rig is not null) Destroy(rig.Page);
        _material.Clear();
    }

    private static SkeletonAnimation? EmptyEntry(ItemPromotionalWall item, Transform parent)
    {
        // The empty object still gives ShowEntry a child to slide in, so its sequence completes
        // and enables the buttons again.
        UI.CreateObject(item.Name, parent);
        return null;
    }

    private void SetLink(ItemPromotionalWall item)
    {
        if (BtnLink is not { } link) return;
        // The one link button serves each entry in turn; without this, a press would also run the
        // handlers of entries shown before.
        link.onClick.RemoveAllListeners();
        string name = item.Name, url = item.DownloadLink;
        link.onClick.AddListener(() => ClickLink(name, url));
    }

    private void ClickLink(string name, string url)
    {
        // Counted before the checks below, so a press is on record even when no page opens.
        HandleClickGame(name);
        if (!Utils.CheckIfInternet()) { Debug.Log("No internet connection."); return; }
        if (!DesktopOpener.IsWebLink(url)) { Debug.Log("More games: no store address is set; nothing opens"); return; }
        if (!(opener ?? DesktopOpener.Default).OpenUrl(url)) Debug.Log("More games: no desktop opener for " + url);
    }

    public void HandleShowGame(string gameName)
    {
        Debug.Log("[Analytic] Handle show game: " + gameName);
        WeightManager().ShowGame(gameName);
    }

    public void HandleClickGame(string gameName)
    {
        Debug.Log("[Analytic] HanAdle click game: " + gameName);
        AddClickedApp(gameName);
        WeightManager().ClickGame(gameName);
    }

    public void AddClickedApp(string gameName)
    {
        if (activityLog?.appLogs is not { } logs) return;
        // Records are matched by name: the first press adds one with count 1, the second makes it
        // 2. GetMoreGameDetails sets it back to 0 once the app is found installed.
        if (logs.Find(a => a.appName == gameName) is { } record) record.clickCount++;
        else logs.Add(new AppLog { appName = gameName, clickCount = 1, installed = false });
        SaveActivityLog();
    }

    public void HandleInstallAfterClick(string gameName, int clickCount) =>
        Debug.Log(string.Format("[Analytic] Handle game installed after clicked:{0}, click count:{1}, source app: {2}",
            gameName, clickCount, Application.identifier));

    private void SaveActivityLog()
    {
        if (activityLog is not null) PlayerPrefs.SetString(ActivityLogFile, activityLog.ToJson());
    }

    /// <summary>
    /// Makes the weight manager on first need, on an object of its own, and hands back the new
    /// component directly.
    /// </summary>
    private CrossPromotionWeightManager WeightManager() =>
        CrossPromotionWeightManager.Instance ?? new GameObject("CrossPromotionWeightManager").AddComponent<CrossPromotionWeightManager>();
}
