namespace CakeGame;

/// <summary>
/// One mixing bowl. Its batter is a textured surface; where the finger rests or moves on it the batter
/// picture swirls (<see cref="SwirlKernel"/>). Check points lie over the batter and the finger wipes
/// those it passes; the bar and the colour filter follow the share wiped. The bowl is full once few
/// enough points remain and the player has stirred long enough (both by the whisk the player owns);
/// 2.45 s later it hands over to <see cref="MixManager.ShowNextBowl"/> and removes itself.
/// </summary>
public sealed class Twist_Quo : SwirlSurface
{
    public Twist_Quo() => bowlRadius = 256;

    /// <summary>Seconds of game time between two swirl passes.</summary>
    public const float SwirlInterval = 0.05f;
    /// <summary>The time step one pass turns by: the look tuned at 60 frames a second, used at every
    /// frame rate so the swirl is equally strong on a slow machine.</summary>
    public const float SwirlStepSeconds = 1f / 60f;
    /// <summary>Passes caught up in one long frame at most (a stall must not whirl the batter).</summary>
    public const int MaxPassesPerFrame = 3;
    public const float HandOverDelay = 2.45f;

    public int effectRadius;
    public Color[] pixelColorArr = Array.Empty<Color>();
    public Texture? resourceTexture;
    public GameObject? materialImage;
    public float speed = 20f;
    public float speedSpoon = 20f, speedEggWhisk = 40f;
    public int effectRadiusSpoon = 35, effectRadiusEggWhisk = 45;
    public Material? materialBackingBowl;
    public Camera? cam;
    public List<GameObject> listCheckFull = new();
    public GameObject? parentCheckFull;
    public int numberCheckFull = 40;
    public int minNumberCheckFull = 5;
    public GameObject? barBowl;
    public SpriteRenderer? imageFullBowl;
    public SpriteRenderer? fullRed;
    public GameObject? imagebarBowlMask;
    public GameObject? effectFull;
    public MixManager? mixManager;
    public GameObject? shadow1, shadow2;
    public GameObject? filter;
    public TypeBowlBaking typeBowlBaking;
    public float anphaFilterMax;
    public SpriteRenderer? fiterRenderer;
    public int indexBowl = 1;
    public GameObject? fxMix;
    public bool usingSpoon = true;
    public bool mixBigBowlAble;
    public float fill;
    public float scaleYMask = 8.5f;
    public bool isMixFull;
    public float timeCheckFull = 3f;
    public float timeNearCheckFull;
    public bool isStartMix;
    public bool isShowNextBow;

    // Working values of one frame.
    public Texture? tex;
    public SurfaceHit hit;
    public MeshRenderer? rend;
    public SurfaceCollider? meshCollider;
    public Vector2 pixelUV;
    public Touch touch;
    public Vector2 pos;
    public Collider2D? hitInfo;
    public Color[] tempPixelColorArr = Array.Empty<Color>();
    public float rotateAlpha, radiusToTouchPoint, angle;
    public int newX, newY;

    /// <summary>The check points the bowl started with (the bar's denominator).</summary>
    private int _checkPointCount;
    private Color[] _uploadBlock = Array.Empty<Color>();
    private bool _listening;
    /// <summary>Where the finger was on this batter at the last check (world), so a fast stroke or a long frame
    /// wipes every point along its way; null after a lift or once the finger left the batter.</summary>
    private Vector2? _lastFinger;
    private static readonly Vector3 HiddenFx = new(100000, 0, 0);

    public int CheckPointCount => _checkPointCount;

    protected override void Awake()
    {
        if (materialImage is null || !materialImage) materialImage = gameObject;
        if (resourceTexture is null || !resourceTexture)
        {
            Debug.LogError($"Bowl '{name}' has no batter picture; stirring a plain one");
            resourceTexture = new Texture(64, 64) { name = "PlainBatter" };
            resourceTexture.SetPixels(Enumerable.Repeat(new Color(255, 240, 190), 64 * 64).ToArray());
        }
        textureInput = resourceTexture.Clone();
        textureInput.name = resourceTexture.name + " (stirred)";
        textureInput.Apply(false);
        if (materialImage.GetComponent<MeshRenderer>() is { } mr) mr.material.mainTexture = textureInput;
        else Debug.LogError($"Bowl '{name}': the batter surface has no mesh renderer");

        mixManager = GameObject.Find("MixManager")?.GetComponent<MixManager>();
        GetListCheckFull();
        numberCheckFull = listCheckFull.Count;
        _checkPointCount = listCheckFull.Count;
        scaleYMask = 8.5f;
        fill = 0f;
        SetMaskScale(0f);
        MixTweens.SetAlphaAll(shadow1, 0f);
        MixTweens.SetAlphaAll(shadow2, 0f);
        effectRadius = effectRadiusSpoon;
    }

    protected override void Start()
    {
        materialBackingBowl = materialImage?.GetComponent<MeshRenderer>()?.material;
        GetMiddlePixel();
        pixelColorArr = textureInput.GetPixels();
        tempPixelColorArr = new Color[pixelColorArr.Length];
        (effectRadius, bowlRadius) = SwirlKernel.ClampRadii(textureWidth, textureHeight, effectRadius, bowlRadius);

        anphaFilterMax = typeBowlBaking switch
        {
            TypeBowlBaking.Bowl_1 => 0.5f,
            TypeBowlBaking.Bowl_2 => 0.1f,
            TypeBowlBaking.Bowl_3 => 0.3f,
            _ => 0.2f,
        };
        if (typeBowlBaking == TypeBowlBaking.Bowl_big)
        {
            // Out of the camera's reach until the three bowls have been poured in.
            var p = transform.position;
            transform.position = new Vector3(p.X, p.Y, 1000f);
        }

        this.RegisterListener(EventID.OnUseSpoon, OnUseSpoonEvent);
        this.RegisterListener(EventID.OnUseEggWhisk, OnUseEggWhiskEvent);
        this.RegisterListener(EventID.OnFinishAnimBotBayVaoBat, OnFinishAnimBotBayVaoBatEvent);
        _listening = true;
        fiterRenderer = filter?.GetComponent<SpriteRenderer>();
        StartCoroutine(UpdateMe());

        (minNumberCheckFull, timeCheckFull) = EggWhiskLimits(BakingManagers.EggWhisk, minNumberCheckFull, timeCheckFull);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        this.RemoveListener(EventID.OnUseSpoon, OnUseSpoonEvent);
        this.RemoveListener(EventID.OnUseEggWhisk, OnUseEggWhiskEvent);
        this.RemoveListener(EventID.OnFinishAnimBotBayVaoBat, OnFinishAnimBotBayVaoBatEvent);
    }

    /// <summary>Points that may remain and seconds of stirring needed, by the whisk the player owns;
    /// any other value keeps the given ones.</summary>
    public static (int minNumberCheckFull, float timeCheckFull) EggWhiskLimits(TypeItemTool whisk, int keepMin, float keepTime) => whisk switch
    {
        TypeItemTool.EggWhisk0 => (5, 1f),
        TypeItemTool.EggWhisk20 => (8, 1f),
        TypeItemTool.EggWhisk40 => (6, 0.5f),
        TypeItemTool.EggWhisk60 => (10, 0.2f),
        _ => (keepMin, keepTime),
    };

    protected override void Update()
    {
        if (typeBowlBaking != TypeBowlBaking.Bowl_big || mixBigBowlAble) CheckTouchDevice();
    }

    // ------------------------------------------------------------------ touches
    /// <summary>The touch check of one frame: the last touch of the list, cast onto this batter.</summary>
    public void CheckTouchDevice()
    {
        if (!BakingManagers.IsPlaying) return;
        if (Input.touchCount == 0)
        {
            HideFx();
            _lastFinger = null;
            return;
        }
        touch = Input.GetTouch(Input.touchCount - 1);
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Debug.LogError("stop sound mix 2 touch");
            HideFx();
            PlaySoundMix(false);
        }
        if (mixManager is null || indexBowl != mixManager.indexBowlNow)
        {
            _lastFinger = null;
            return;
        }
        if (!CastOnBatter(touch.position)) return;
        if (touch.phase == TouchPhase.Began)
        {
            PlaySoundMix(true);
            _lastFinger = FingerWorld(touch.position);
            return;
        }
        if (touch.phase is not (TouchPhase.Moved or TouchPhase.Stationary)) return;
        if (!TakeTextureCoordinate()) return;
        CheckTouchItemCheckFull(true);
    }

    /// <summary>The same check for a mouse pointer.</summary>
    public void CheckTouchEditor()
    {
        if (!BakingManagers.IsPlaying) return;
        if (Input.GetMouseButtonUp(0))
        {
            PlaySoundMix(false);
            HideFx();
        }
        if (mixManager is null || indexBowl != mixManager.indexBowlNow || !Input.GetMouseButton(0))
        {
            _lastFinger = null;
            return;
        }
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (!CastOnBatter(mouse)) return;
        if (Input.GetMouseButtonDown(0))
        {
            PlaySoundMix(true);
            _lastFinger = FingerWorld(mouse);
        }
        if (!TakeTextureCoordinate()) return;
        CheckTouchItemCheckFull(false);
    }

    // The 3D ray through the finger; true when it meets this batter (the whisk effect follows the hit).
    // A finger off the batter ends the stroke: coming back starts a new one.
    private bool CastOnBatter(Vector2 screen)
    {
        var camera = cam ? cam! : Camera.main;
        if (camera is null) return false;
        if (!SurfaceRaycast.Raycast(camera.ScreenPointToRay(new Vector3(screen, 0)), out var h))
        {
            HideFx();
            _lastFinger = null;
            return false;
        }
        if (h.collider.gameObject != gameObject)
        {
            _lastFinger = null;
            return false;
        }
        hit = h;
        if (!usingSpoon && fxMix is not null && fxMix) fxMix.transform.position = h.point;
        return true;
    }

    private bool TakeTextureCoordinate()
    {
        if (rend is null || !rend) rend = hit.collider.GetComponent<MeshRenderer>();
        if (meshCollider is null || !meshCollider) meshCollider = hit.collider;
        if (rend is null || rend.sharedMaterial.mainTexture is null || meshCollider is null) return false;
        if (tex is null || !tex) tex = rend.sharedMaterial.mainTexture;
        pixelUV = new Vector2(hit.textureCoord.X * tex.width, hit.textureCoord.Y * tex.height);
        return true;
    }

    private void HideFx()
    {
        if (fxMix is not null && fxMix) fxMix.transform.position = HiddenFx;
    }

    private Vector2? FingerWorld(Vector2 screen)
    {
        var camera = cam ? cam! : Camera.main;
        if (camera is null) return null;
        var w = camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The near-full timer, then the wipe of this bowl's check points the finger passed over since the
    /// last check (the segment from its last point to this one).</summary>
    public void CheckTouchItemCheckFull(bool onDevice)
    {
        if (isMixFull) return;
        if (numberCheckFull <= minNumberCheckFull)
        {
            timeNearCheckFull += Time.deltaTime;
            if (timeNearCheckFull >= timeCheckFull)
            {
                BecomeFull();
                return;
            }
        }
        pos = onDevice ? touch.position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (FingerWorld(pos) is not { } here) return;
        var from = _lastFinger ?? here;
        _lastFinger = here;
        hitInfo = null;
        // Only this bowl's own points are wiped: whatever else lies under the finger stays on.
        if (from == here)
        {
            foreach (var c in Physics2D.OverlapPointAll(here)) WipeIfOwn(c);
        }
        else
        {
            foreach (var h in Physics2D.LinecastAll(from, here)) WipeIfOwn(h.collider);
        }
    }

    private void WipeIfOwn(Collider2D? c)
    {
        if (c is null || !c.gameObject.activeSelf || !listCheckFull.Contains(c.gameObject)) return;
        hitInfo = c;
        Wipe(c.gameObject);
    }

    private void Wipe(GameObject point)
    {
        point.SetActive(false);
        if (numberCheckFull == _checkPointCount)
        {
            ShowBarBowl();
            if (fxMix is not null && fxMix)
                fxMix.transform.localScale = new Vector3(typeBowlBaking == TypeBowlBaking.Bowl_big ? 0.7f : 0.4f);
        }
        numberCheckFull--;
        if (_checkPointCount - 5 >= numberCheckFull && !isStartMix)
        {
            isStartMix = true;
            this.PostEvent(EventID.OnMixBowl1_Begin);
        }
        fill = _checkPointCount == 0 ? 1f : (float)(_checkPointCount - numberCheckFull) / _checkPointCount;
        SetMaskScale(fill * scaleYMask);
        if (fiterRenderer is not null && fiterRenderer) fiterRenderer.color = fiterRenderer.color.WithAlpha(fill * anphaFilterMax);
    }

    private void SetMaskScale(float y)
    {
        if (imagebarBowlMask is null || !imagebarBowlMask) return;
        var s = imagebarBowlMask.transform.localScale;
        imagebarBowlMask.transform.localScale = new Vector3(s.X, y, s.Z);
    }

    private void BecomeFull()
    {
        if (isMixFull) return;
        isMixFull = true;
        PlaySoundMix(false);
        if (imageFullBowl is not null && imageFullBowl)
        {
            var full = imageFullBowl;
            full.gameObject.SetActive(true);
            full.transform.localScale = new Vector3(3f);
            full.transform.DOScale(0.5f, 0.5f).SetEase(Ease.InOutBounce)
                .OnComplete(() => { if (full) full.transform.DOShakeRotation(2f, 50f, 5, 45f, true).Forget(); }).Forget();
        }
        if (effectFull is not null && effectFull) effectFull.SetActive(true);
        if (fullRed is not null && fullRed)
        {
            fullRed.gameObject.SetActive(true);
            fullRed.transform.DOScale(0.52f, 0.15f).SetEase(Ease.OutCubic).Forget();
        }
        if (BakingManagers.Sound is { } s)
        {
            s.PlayAudioClip(s.mixBowlFull, false, 1f);
            s.DownVolumeWhenDontTochMixBowl();
        }
        SetMaskScale(scaleYMask);
        MixTweens.FadeAll(shadow1, 1f, 1.5f);
        MixTweens.FadeAll(shadow2, 1f, 1.5f);
        Invoke(ShowNextBowl, HandOverDelay);
    }

    /// <summary>The hand-over to the next bowl, once: the points go, the bar hides, the manager moves on
    /// and this component is removed (which ends its swirl).</summary>
    public void ShowNextBowl()
    {
        if (isShowNextBow) return;
        isShowNextBow = true;
        HideAllCheckPoint();
        if (barBowl is not null && barBowl) barBowl.SetActive(false);
        if (mixManager is not null && mixManager) mixManager.ShowNextBowl();
        else Debug.LogError($"Bowl '{name}' found no MixManager to hand over to");
        Destroy(this);
    }

    public void HideAllCheckPoint()
    {
        foreach (var p in listCheckFull) if (p) p.SetActive(false);
    }

    public void ShowBarBowl()
    {
        if (barBowl is not null && barBowl) barBowl.SetActive(true);
    }

    public List<GameObject> GetListCheckFull()
    {
        listCheckFull.Clear();
        if (parentCheckFull is not null && parentCheckFull)
            foreach (var child in parentCheckFull.transform.Children)
                if (child.gameObject.activeSelf) listCheckFull.Add(child.gameObject);
        return listCheckFull;
    }

    // ------------------------------------------------------------------ the swirl
    private IEnumerator<object?> UpdateMe()
    {
        float due = 0f;
        while (true)
        {
            yield return null;
            due += Time.deltaTime;
            int passes = 0;
            while (due >= SwirlInterval && passes < MaxPassesPerFrame)
            {
                due -= SwirlInterval;
                passes++;
                if (rend is not null && rend && meshCollider is not null && meshCollider && PointerHeld())
                    OnHoldOnScreen(pixelUV.X, pixelUV.Y);
            }
            if (due > SwirlInterval) due = SwirlInterval;
        }
    }

    private static bool PointerHeld() => Input.touchCount > 0 || Input.GetMouseButton(0);

    /// <summary>One swirl pass around (u, v) in texture pixels; only the changed block is uploaded.</summary>
    public void OnHoldOnScreen(float mousePosX, float mousePosY)
    {
        int w = textureWidth, h = textureHeight;
        if (pixelColorArr.Length != w * h || w == 0) return;
        var area = SwirlKernel.Area.Whole(w, h);
        var src = SwirlKernel.SourceBlock(area, mousePosX, mousePosY, effectRadius);
        if (src.IsEmpty) return;
        for (int y = src.Y; y < src.Y + src.Height; y++)
            Array.Copy(pixelColorArr, y * w + src.X, tempPixelColorArr, y * w + src.X, src.Width);
        var block = SwirlKernel.Pass(tempPixelColorArr, pixelColorArr, area, w / 2, h / 2, mousePosX, mousePosY,
            effectRadius, bowlRadius, speed * SwirlStepSeconds);
        if (block.IsEmpty) return;
        int n = block.Width * block.Height;
        if (_uploadBlock.Length < n) _uploadBlock = new Color[n];
        for (int row = 0; row < block.Height; row++)
            Array.Copy(pixelColorArr, (block.Y + row) * w + block.X, _uploadBlock, row * block.Width, block.Width);
        textureInput.SetPixels(block.X, block.Y, block.Width, block.Height, _uploadBlock);
        textureInput.Apply(false);
        if (materialBackingBowl is not null) materialBackingBowl.mainTexture = textureInput;
    }

    /// <summary>The new colour of one pixel, as a pass computes it (the pixel keeps its colour when the
    /// turned source leaves the bowl square or the picture).</summary>
    public void ReplacePixelColor(int pixelPosX, int pixelPosY, float rotateRadian, float distanceToTouch, float touchPosX, float touchPosY)
    {
        int w = textureWidth, h = textureHeight;
        rotateAlpha = rotateRadian;
        radiusToTouchPoint = distanceToTouch;
        var area = SwirlKernel.Area.Whole(w, h);
        if (!SwirlKernel.TrySource(area, w / 2, h / 2, bowlRadius, pixelPosX, pixelPosY, rotateRadian, touchPosX, touchPosY, out newX, out newY)) return;
        int own = area.Index(pixelPosX, pixelPosY);
        pixelColorArr[own] = MixColor(pixelColorArr[area.Index(newX, newY)], pixelColorArr[own]);
    }

    public static Color MixColor(Color foregroundColor, Color backgroundColor) => SwirlKernel.MixColor(foregroundColor, backgroundColor);

    // ------------------------------------------------------------------ sound and tools
    /// <summary>Starts the stirring loop of this bowl and tool, or fades it.</summary>
    public void PlaySoundMix(bool isPlay)
    {
        if (BakingManagers.Sound is not { } s) return;
        if (!isPlay || isMixFull)
        {
            s.DownVolumeWhenDontTochMixBowl();
            return;
        }
        var clip = !usingSpoon ? s.mixUseEggWhick : typeBowlBaking switch
        {
            TypeBowlBaking.Bowl_1 => s.mixButter,
            TypeBowlBaking.Bowl_2 => s.mixFlour,
            TypeBowlBaking.Bowl_3 => s.mixEgg,
            _ => s.mixBigBowl,
        };
        s.PlayAudioSource(s.audioSourceMixBowl, clip, true);
    }

    public void OnUseSpoon()
    {
        usingSpoon = true;
        speed = speedSpoon;
        effectRadius = effectRadiusSpoon;
    }

    public void OnUseEggWhisk()
    {
        usingSpoon = false;
        speed = speedEggWhisk;
        effectRadius = effectRadiusEggWhisk;
    }

    public void OnFinishAnimBotBayVaoBat()
    {
        if (typeBowlBaking == TypeBowlBaking.Bowl_big) mixBigBowlAble = true;
    }

    private void OnUseSpoonEvent(object? _) => OnUseSpoon();
    private void OnUseEggWhiskEvent(object? _) => OnUseEggWhisk();
    private void OnFinishAnimBotBayVaoBatEvent(object? _) => OnFinishAnimBotBayVaoBat();

    // ------------------------------------------------------------------ small helpers
    /// <summary>The sprite's texture when the sprite covers its whole width, else a copy of its rectangle.</summary>
    public static Texture textureFromSprite(Sprite sprite)
    {
        if (Math.Abs(sprite.rect.width - sprite.texture.width) < 0.5f) return sprite.texture;
        var copy = Texture.FromSprite(sprite);
        copy.Apply(false);
        return copy;
    }
}
