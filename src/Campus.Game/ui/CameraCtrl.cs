using System.Numerics;
using Campus.Engine;
using Campus.Game.World;

/// <summary>
/// The map's orthographic camera: restored per map at start, kept inside pan bounds that widen as the player
/// zooms out, eased to points others ask for (focus), after a followed object, and back to a remembered zoom.
/// The drag and the wheel move the camera themselves; this clamps and eases whatever they did, after every frame.
/// </summary>
public sealed class CameraCtrl : MonoSingletonAuto<CameraCtrl>
{
    /// <summary>Where a focused point lands on screen.</summary>
    public enum FocusPos
    {
        UP = 0,
        Center = 1,
        Down = 2,
    }

    /// <summary>Camera x and z when this map has no stored camera.</summary>
    public Vector3 StartPos = new(145, 185, -200);
    /// <summary>How much the pan bounds grow between the closest and the farthest zoom.</summary>
    public float MaxExtand;
    /// <summary>Zoom limits (orthographic size) of the wheel and the pinch.</summary>
    public float MinZoom = 10f, MaxZoom = 40f;
    /// <summary>Orthographic size when this map has no stored camera; the camera's own when 0.</summary>
    public float StartZoom;
    public SceneObject? AudioListener;

    Camera? _mainCamera;
    /// <summary>The close-up camera behind a tapped student (developer option); made at the first close-up.</summary>
    Camera? _firstCamera;
    Quaternion _targetRotation = Quaternion.Identity;
    float _rotateTimer;
    Vector3 _firstTarget;
    Bounds _minBounds, _curBounds;
    Vector3 _targetPosition, _audioOffset;
    PinchCamera? _pinch;
    float _cameraPreSize, _targetSize, _timer;
    Vector3? _cameraPrePos;
    SceneObject? _followTarget;
    bool _isFollowing, _started;
    readonly List<IRelease> _subs = new();

    /// <summary>A focus or recover move is running.</summary>
    public bool IsFocus { get; set; }

    public Bounds CurrentBounds => _curBounds;
    public Vector3 TargetPosition => _targetPosition;
    public float TargetSize => _targetSize;
    public bool IsFollowing => _isFollowing;

    /// <summary>Adds the controller of a map scene with the camera settings of its map file.</summary>
    public static CameraCtrl AddTo(MapFile file)
    {
        var obj = new SceneObject("CameraCtrl");
        var box = obj.AddComponent<CameraBox>();
        var ctrl = obj.AddComponent<CameraCtrl>();
        var ear = new SceneObject("AudioListener", obj.transform);
        ear.AddComponent<Campus.Engine.Audio.AudioListener>();
        ctrl.AudioListener = ear;
        var r = file.cameraBounds ?? file.ground;
        if (r != null)
        {
            float x0 = MathF.Min(r.min[0], r.max[0]), x1 = MathF.Max(r.min[0], r.max[0]);
            float z0 = MathF.Min(r.min[1], r.max[1]), z1 = MathF.Max(r.min[1], r.max[1]);
            box.center = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
            box.size = new Vector3(x1 - x0, 1f, z1 - z0);
        }
        if (file.camera is { } c)
        {
            if (c.start is { Length: >= 2 } s) ctrl.StartPos = new Vector3(s[0], Config.CAMERA_POSITION_Y, s[1]);
            if (c.minZoom > 0f && c.maxZoom >= c.minZoom) { ctrl.MinZoom = c.minZoom; ctrl.MaxZoom = c.maxZoom; }
            ctrl.MaxExtand = MathF.Max(0f, c.maxExtand);
            if (c.zoom > 0f) ctrl.StartZoom = c.zoom;
        }
        return ctrl;
    }

    static string MapKey => Global.curMapID.ToString();

    protected override void Start()
    {
        IsFocus = false;
        _subs.Add(EventManager.OnCameraFocus.Subscribe(OnCameraFocus));
        _subs.Add(EventManager.OnCameraSavePre.Subscribe(OnCameraSavePre));
        _subs.Add(EventManager.OnCameraRecover.Subscribe(OnCameraRecover));
        _subs.Add(EventManager.OnCameraStartFollow.Subscribe(OnCameraStartFollow));
        _subs.Add(EventManager.OnCameraEndFollow.Subscribe(OnCameraEndFollow));

        _mainCamera = (GameManager.GetInstance() is { } gm ? gm.MainCamera : null) ?? Camera.main;
        if (_mainCamera == null) { Log.Warn("CameraCtrl: the map has no camera"); return; }
        var cam = _mainCamera;
        float fallbackZoom = StartZoom > 0f ? StartZoom : cam.orthographicSize;
        float x = ReadFinite("CameraX-" + MapKey, StartPos.X);
        float z = ReadFinite("CameraZ-" + MapKey, StartPos.Z);
        float zoom = ReadFinite("CameraZoom-" + MapKey, fallbackZoom);
        zoom = Math.Clamp(zoom, MinZoom, MaxZoom);

        cam.transform.position = _targetPosition = new Vector3(x, Config.CAMERA_POSITION_Y, z);
        cam.orthographicSize = _targetSize = zoom;

        var box = GetComponent<CameraBox>();
        _minBounds = box != null ? box.bounds : new Bounds(new Vector3(x, 0, z), new Vector3(200, 1, 200));
        if (box != null) box.enabled = false;

        _pinch = cam.sceneObject.GetComponent<PinchCamera>() ?? cam.sceneObject.AddComponent<PinchCamera>();
        _pinch.minZoom = MinZoom;
        _pinch.maxZoom = MaxZoom;
        _pinch.zoom = zoom;
        if (cam.sceneObject.GetComponent<DragPanCamera>() == null) cam.sceneObject.AddComponent<DragPanCamera>();
        _curBounds = Grow(_minBounds, zoom);

        if (AudioListener != null && cam.ViewportPointToGround(new Vector2(0.5f, 0.5f), out var ground))
        {
            AudioListener.transform.position = ground;
            _audioOffset = cam.transform.position - ground;
        }
        InputSystem.Current.FingerTap += OnFingerTap;
        _started = true;
    }

    /// <summary>A tap ends the close-up once its start-up time has run out.</summary>
    void OnFingerTap(Finger f)
    {
        if (Global.IsFirstRole && Global.FisrtRoleTimer <= 0f) Global.IsFirstRole = false;
    }

    public bool IsCloseUp => _firstCamera != null && _firstCamera.enabled;

    /// <summary>A stored float, or the fallback when absent or unreadable.</summary>
    static float ReadFinite(string key, float fallback)
    {
        if (!Settings.HasKey(key)) return fallback;
        float v = Settings.GetFloat(key, fallback);
        return float.IsFinite(v) ? v : fallback;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var s in _subs) s.Release();
        _subs.Clear();
        if (_started) InputSystem.Current.FingerTap -= OnFingerTap;
    }

    /// <summary>The closest-zoom bounds grown for a zoom: by the zoom's share of the range times MaxExtand.</summary>
    public Bounds Grow(Bounds b, float size)
    {
        float range = MaxZoom - MinZoom;
        float k = range > 1e-5f ? (size - MinZoom) / range * MaxExtand : 0f;
        return new Bounds(b.center, b.size + new Vector3(k, k, k));
    }

    // ---- requests ----

    void OnCameraFocus(Vector3 point, FocusPos pos, bool isZoom) => Focus(point, pos, isZoom);

    void Focus(Vector3 point, FocusPos pos, bool isZoom)
    {
        var cam = _mainCamera;
        if (cam == null) return;
        IsFocus = true;
        float size = cam.orthographicSize;
        if (isZoom) cam.orthographicSize = Config.CAMERA_ZOOM_MAX;
        float h = pos switch { FocusPos.UP => 0.65f, FocusPos.Down => 0.25f, _ => 0.5f };
        if (cam.ViewportPointToGround(new Vector2(0.5f, h), out var g))
        {
            var t = cam.transform.position + (point - g);
            _targetPosition = new Vector3(t.X, Config.CAMERA_POSITION_Y, t.Z);
        }
        if (isZoom)
        {
            cam.orthographicSize = size;
            _targetSize = Config.CAMERA_ZOOM_MAX;
        }
        _timer = 0f;
    }

    // The view is remembered with its place, so closing a popup that focused on an object brings the
    // player back to where they were (a place that was inside the pan bounds), not to the object.
    void OnCameraSavePre()
    {
        if (_mainCamera == null) return;
        _cameraPreSize = _mainCamera.orthographicSize;
        _cameraPrePos = IsFocus ? _mainCamera.transform.position : _targetPosition;
    }

    void OnCameraRecover()
    {
        _targetSize = _cameraPreSize;
        if (_cameraPrePos is { } p) _targetPosition = new Vector3(p.X, Config.CAMERA_POSITION_Y, p.Z);
        _cameraPrePos = null;
        _timer = 0f;
        IsFocus = true;
    }

    /// <summary>
    /// The part of the viewport the HUD leaves open (0 to 1, y up). The pan bounds hold this part, so every
    /// corner of the campus can be brought out from under the HUD's columns and bars.
    /// </summary>
    public void OpenViewport(out Vector2 min, out Vector2 max)
    {
        min = Vector2.Zero; max = Vector2.One;
        var cam = _mainCamera;
        if (cam == null || UIMainUICtrl.Current is not { } hud) return;
        hud.OpenViewport(cam.pixelWidth, cam.pixelHeight, out min, out max);
    }

    void OnCameraStartFollow(SceneObject target)
    {
        if (target == null) return;
        _followTarget = target;
        _isFollowing = true;
    }

    void OnCameraEndFollow()
    {
        _isFollowing = false;
        _followTarget = null;
    }

    /// <summary>Ground distance from the point under the view centre to a point.</summary>
    public float GetDistanceFromCameraCenter(Vector3 point)
    {
        if (_mainCamera == null || !_mainCamera.ViewportPointToGround(new Vector2(0.5f, 0.5f), out var c)) return 0f;
        return Vector3.Distance(c, point);
    }

    /// <summary>Confines the view to another box and puts the camera at a place at once.</summary>
    public void ChangeCenter(CameraBox center, Vector3 camera)
    {
        _minBounds = center.bounds;
        var p = new Vector3(camera.X, Config.CAMERA_POSITION_Y, camera.Z);
        _targetPosition = p;
        if (_mainCamera != null) _mainCamera.transform.position = p;
        _curBounds = Grow(_minBounds, _targetSize);
    }

    // ---- after every frame ----

    protected override void LateUpdate()
    {
        var cam = _mainCamera;
        if (!_started || cam == null || cam.isDestroyed || _pinch == null) return;
        float dt = Time.deltaTime;
        var ct = cam.transform;
        if (Global.IsFirstRole)
        {
            CloseUp(dt);
            return;
        }
        if (_firstCamera != null && _firstCamera.enabled)
        {
            _firstCamera.enabled = false;
            cam.enabled = true;
        }

        if (_isFollowing)
        {
            // A followed object that is gone ends the follow.
            if (_followTarget == null || _followTarget.isDestroyed) OnCameraEndFollow();
            else Focus(_followTarget.transform.position, FocusPos.Center, true);
        }
        if (!_isFollowing)
        {
            // In free view the target is where the player left the camera, clamped; so a slow drag (under the
            // arrival distance per frame) is not pulled back to last frame's target.
            if (!IsFocus) ClampTarget(cam);
            if (Vector3.Distance(ct.position, _targetPosition) < 0.1f && MathF.Abs(cam.orthographicSize - _targetSize) < 0.1f)
            {
                _timer = 0f;
                IsFocus = false;
                ct.position = _targetPosition;
                if (AudioListener != null) AudioListener.transform.position = ct.position - _audioOffset;
                _pinch.zoom = _targetSize;
                cam.orthographicSize = _pinch.zoom;
                EventManager.OnMoveCamera.BroadCastEvent();
                return;
            }
        }

        _timer += dt * (_isFollowing ? 4f : 2f);
        float k = Math.Clamp(_timer, 0f, 1f);
        var p = Vector3.Lerp(ct.position, _targetPosition, k);
        ct.position = new Vector3(p.X, Config.CAMERA_POSITION_Y, p.Z);
        if (AudioListener != null) AudioListener.transform.position = ct.position - _audioOffset;
        _pinch.zoom = _pinch.zoom + (_targetSize - _pinch.zoom) * k;
        cam.orthographicSize = _pinch.zoom;
        EventManager.OnMoveCamera.BroadCastEvent();
    }

    /// <summary>The close-up behind the focused student; the object UI keeps its places meanwhile (no move event).</summary>
    void CloseUp(float dt)
    {
        var role = Global.FocusRole;
        if (role == null || role.isDestroyed)
        {
            // A student that is gone ends the close-up.
            Global.IsFirstRole = false;
            Global.FocusRole = null;
            return;
        }
        var rt = role.transform;
        var forward = rt.forward;
        var place = rt.position + Config.FIRST_ROLE_OFFSET + forward * 2f;
        if (Global.FisrtRoleTimer > 0f) Global.FisrtRoleTimer -= dt;
        else Global.FisrtRoleTimer = 0f;
        if (_firstCamera == null)
        {
            var obj = new SceneObject("FirstCamera");
            _firstCamera = obj.AddComponent<Camera>();
            _firstCamera.orthographicSize = 4f;
            _firstCamera.depth = -1;
            obj.transform.position = place;
            obj.transform.rotation = rt.rotation;
        }
        var fc = _firstCamera.transform;
        if (!_firstCamera.enabled)
        {
            _firstCamera.enabled = true;
            if (_mainCamera != null) _mainCamera.enabled = false;
        }
        if (Vector3.Distance(place, _firstTarget) > 1f) { _firstTarget = place; _timer = 0f; }
        var look = rt.rotation;
        if (AngleBetween(look, _targetRotation) > 1f) { _targetRotation = look; _rotateTimer = 0f; }
        _timer += dt * 4f;
        _rotateTimer += dt * 4f;
        fc.position = Vector3.Lerp(fc.position, _firstTarget, Math.Clamp(_timer, 0f, 1f));
        fc.rotation = Quaternion.Slerp(fc.rotation, _targetRotation, Math.Clamp(_rotateTimer, 0f, 1f));
        if (AudioListener != null) AudioListener.transform.position = fc.position;
    }

    static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(d) * 180f / MathF.PI;
    }

    /// <summary>The free-view target: the camera shifted so the ground corners of the open part of the view stay inside the current bounds.</summary>
    void ClampTarget(Camera cam)
    {
        _targetSize = cam.orthographicSize;
        _curBounds = Grow(_minBounds, _targetSize);
        var pos = cam.transform.position;
        OpenViewport(out var vmin, out var vmax);
        if (!cam.ViewportPointToGround(new Vector2(vmin.X, vmax.Y), out var tl) || !cam.ViewportPointToGround(vmax, out var tr)
            || !cam.ViewportPointToGround(vmin, out var bl) || !cam.ViewportPointToGround(new Vector2(vmax.X, vmin.Y), out var br))
        {
            _targetPosition = new Vector3(pos.X, Config.CAMERA_POSITION_Y, pos.Z);
            return;
        }
        var lo = _curBounds.min; var hi = _curBounds.max;
        float x = pos.X, z = pos.Z;
        float left = MathF.Min(tl.X, bl.X), right = MathF.Max(tr.X, br.X);
        float near = MathF.Min(bl.Z, br.Z), far = MathF.Max(tl.Z, tr.Z);
        // A view wider than the bounds is centred on them instead of pushed from side to side.
        if (right - left > hi.X - lo.X) x += (lo.X + hi.X) * 0.5f - (left + right) * 0.5f;
        else if (left < lo.X) x += lo.X - left;
        else if (right > hi.X) x -= right - hi.X;
        if (far - near > hi.Z - lo.Z) z += (lo.Z + hi.Z) * 0.5f - (near + far) * 0.5f;
        else if (near < lo.Z) z += lo.Z - near;
        else if (far > hi.Z) z -= far - hi.Z;
        _targetPosition = new Vector3(x, Config.CAMERA_POSITION_Y, z);
    }
}

/// <summary>The pan bounds of a camera controller at its closest zoom: a box around its object.</summary>
public sealed class CameraBox : Component
{
    public Vector3 center;
    public Vector3 size = new(100, 1, 100);
    public Bounds bounds => new(transform.position + center, size);
}

/// <summary>The player's wheel and pinch zoom on the map camera; a child camera "FXCamera" follows its size.</summary>
public sealed class PinchCamera : PinchZoomCamera
{
    Camera? _fxCamera;

    protected override void Start()
    {
        _fxCamera = transform.Find("FXCamera")?.sceneObject.GetComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_fxCamera != null && !_fxCamera.isDestroyed && targetCamera is { } c) _fxCamera.orthographicSize = c.orthographicSize;
    }
}
