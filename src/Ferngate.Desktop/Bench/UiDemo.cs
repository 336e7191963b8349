/*
 * Builds a demo canvas in code, with each widget wired to something visible. UiDemo.Build makes
 * the event system and the scaled canvas, then calls one Build method per panel; these rest on the
 * small factory methods further down, which nearly all go through Rect and Place. Later siblings
 * draw over earlier ones, so the order of calls is also the drawing order. Two behaviours run
 * afterwards: AxisReadout prints the touch axes each frame, and ImmediateMenu draws its own menu
 * in OnGUI, apart from the canvas.
 */
using System.Globalization;
using System.Numerics;
using Ferngate.Engine;
using Ferngate.Engine.UI;
using Ferngate.Kits.Touch;

namespace Ferngate.Desktop;

/// <summary>
/// A canvas with every widget: texts in the twelve languages of the language screen, buttons (one shining,
/// one locked), toggles in a group, a slider, filled bars and dials driven by tweens, a masked carousel,
/// a joystick and a drag pad (mouse or keys), and an immediate-mode menu in the corner.
/// </summary>
public sealed class UiDemo : IBenchScene
{
    /// <summary>
    /// Shown in this order. The language name is also the label object's name and the key by which
    /// BuildLanguages picks out Arabic, so renaming that entry would lose its right alignment.
    /// </summary>
    public static readonly (string Language, string Text)[] Languages =
    [
        ("English", "English — Choose your language"),
        ("Vietnamese", "Tiếng Việt — Chọn ngôn ngữ của bạn"),
        ("Italian", "Italiano — Scegli la tua lingua"),
        ("Japanese", "日本語 — 言語を選んでください"),
        ("Arabic", "العربية — اختر لغتك"),
        ("Russian", "Русский — Выберите язык"),
        ("German", "Deutsch — Wähle deine Sprache"),
        ("French", "Français — Choisissez votre langue"),
        ("Turkish", "Türkçe — Dilinizi seçin"),
        ("Spanish", "Español — Elige tu idioma"),
        ("Chinese", "中文 — 选择你的语言"),
        ("Portuguese", "Português — Escolha seu idioma"),
    ];

    private static readonly Color Panel = new(0.09f, 0.11f, 0.14f, 0.92f);
    private static readonly Color Accent = new(0.95f, 0.62f, 0.15f);

    public string Name => "UiDemo";

    public void Build()
    {
        // Clicks and drags reach the widgets through the event system; without one the canvas
        // would draw but not respond.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // Weighs width and height equally when the window's shape differs from the reference. At
        // 1920 × 1080 both ratios are 1.5, so the layout is simply 1.5 times larger.
        scaler.MatchWidthOrHeight = 0.5f;

        // Made first so that the panels draw on top of it.
        var background = Stretch(canvas.Transform, "Background");
        background.GameObject.AddComponent<Image>().Color = new Color(0.16f, 0.22f, 0.2f);

        BuildLanguages(canvas.Transform);
        BuildControls(canvas.Transform);
        BuildBars(canvas.Transform);
        BuildCarousel(canvas.Transform);
        BuildTouch(canvas.Transform);
        canvasGo.AddComponent<ImmediateMenu>();
    }

    private static void BuildLanguages(Transform parent)
    {
        // Vector2.UnitY is the top-left corner, so positions count right and down from there, with
        // Y negative. Twelve labels of 33 with 11 gaps of 4 and 28 of padding need 468 of the 470
        // height; another language needs a taller panel.
        var panel = Box(parent, "Languages", new Vector2(20, -20), new Vector2(520, 470), Vector2.UnitY, Panel);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(16, 16, 14, 14);
        column.Spacing = 4;
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        foreach (var (language, text) in Languages)
        {
            var label = Text(panel.Transform, language, text, 21, Color.White, TextAnchor.MiddleLeft);
            // The height of 33 is what counts: the group controls the width but leaves heights
            // alone.
            label.RectTransform.SizeDelta = new Vector2(480, 33);
            if (language == "Arabic")
            {
                // Arabic reads from right to left, so its line starts at the right edge.
                label.Alignment = TextAnchor.MiddleRight;
            }
        }
    }

    private static void BuildControls(Transform parent)
    {
        // Vector2.One is the top-right corner, so both offsets are negative. The panel spans X 580
        // to 1260 at the reference size, clear of the language panel, which ends at 540.
        var panel = Box(parent, "Controls", new Vector2(-20, -20), new Vector2(680, 250), Vector2.One, Panel);
        var row = Rect(panel.Transform, "Buttons", new Vector2(20, -20), new Vector2(640, 64), Vector2.UnitY);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16;
        // Keeps the buttons at their own 180 width: three with two gaps of 16 take 572 of the
        // row's 640.
        h.ChildForceExpandWidth = false;
        var play = Button(row.Transform, "Play", "Play", Accent);
        play.GameObject.AddComponent<ShineEffect>();
        var pulse = play.GameObject.AddComponent<TweenAnimation>();
        pulse.AnimationType = TweenAnimationType.Scale;
        pulse.EndValueV3 = new Vector3(1.06f, 1.06f, 1f);
        pulse.Duration = 0.6f;
        // −1 repeats without end, and Yoyo plays every second pass backwards, so the button swells
        // and shrinks without a jump.
        pulse.Loops = -1;
        pulse.LoopType = LoopType.Yoyo;
        pulse.EaseType = Ease.InOutSine;
        var settings = Button(row.Transform, "Settings", "Settings", new Color(0.3f, 0.55f, 0.85f));
        var locked = Button(row.Transform, "Locked", "Locked", new Color(0.5f, 0.5f, 0.5f));
        locked.Interactable = false;
        var clicks = Text(panel.Transform, "Clicks", "Clicks: 0", 20, Color.White, TextAnchor.MiddleLeft);
        Place(clicks.RectTransform, new Vector2(20, -100), new Vector2(300, 30), Vector2.UnitY);
        clicks.FontStyle = FontStyle.Bold;
        // Captured by the Play listener, which keeps it alive after this method returns. Settings
        // replaces the text but not the count: after three Play clicks and one on Settings, the
        // next Play shows 4.
        var count = 0;
        play.OnClick.AddListener(() => clicks.Text = $"Clicks: {++count}");
        settings.OnClick.AddListener(() => clicks.Text = "Settings pressed");

        // Sound and Music share the group, so turning one on turns the other off. Auto aim is
        // given no group and switches independently.
        var group = panel.GameObject.AddComponent<ToggleGroup>();
        Toggle(panel.Transform, "Sound", new Vector2(20, -140), group, on: true);
        Toggle(panel.Transform, "Music", new Vector2(180, -140), group, on: false);
        Toggle(panel.Transform, "Auto aim", new Vector2(340, -140), null, on: true);

        var slider = Slider(panel.Transform, "Aim", new Vector2(20, -200), new Vector2(400, 24));
        var value = Text(panel.Transform, "AimValue", "Aim 0.50", 20, Color.White, TextAnchor.MiddleLeft);
        Place(value.RectTransform, new Vector2(440, -200), new Vector2(200, 30), Vector2.UnitY);
        slider.OnValueChanged.AddListener(v => value.Text = string.Create(CultureInfo.InvariantCulture, $"Aim {v:0.00}"));
        // Set after the listener is attached so that the change can reach the label, whose
        // starting text already matches 0.5.
        slider.Value = 0.5f;
    }

    private static void BuildBars(Transform parent)
    {
        // Starts 290 down, 20 below the controls panel, which ends at 270; the carousel follows at
        // 460 with the same gap.
        var panel = Box(parent, "Bars", new Vector2(-20, -290), new Vector2(680, 150), Vector2.One, Panel);
        var bar = SpriteLibrary.Get("ui/bar");
        var health = Filled(panel.Transform, "Health", new Vector2(20, -20), new Vector2(300, 24), bar, new Color(0.85f, 0.2f, 0.2f), FillMethod.Horizontal, 0);
        health.TweenFillAmount(0.1f, 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        // Origin 1 instead of 0 makes this bar fill from the opposite end to the health bar.
        var charge = Filled(panel.Transform, "Charge", new Vector2(20, -60), new Vector2(300, 24), bar, new Color(0.25f, 0.7f, 1f), FillMethod.Horizontal, 1);
        charge.TweenFillAmount(0f, 3f).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
        var circle = SpriteLibrary.Get("ui/circle");
        var cooldown = Filled(panel.Transform, "Cooldown", new Vector2(360, -20), new Vector2(100, 100), circle, Accent, FillMethod.Radial360, FillOrigin.Radial360Top);
        // Emptied before the tween is created, so that it has the whole way from 0 to 1 to run.
        cooldown.FillAmount = 0f;
        cooldown.TweenFillAmount(1f, 2.5f).SetLoops(-1).SetEase(Ease.Linear).SetUpdate(true);
        var quarter = Filled(panel.Transform, "Quarter", new Vector2(480, -20), new Vector2(80, 80), circle, new Color(0.5f, 0.9f, 0.4f), FillMethod.Radial90, FillOrigin.BottomLeft);
        quarter.TweenFillAmount(0.2f, 1.5f).SetLoops(-1, LoopType.Yoyo);
        var half = Filled(panel.Transform, "Half", new Vector2(580, -20), new Vector2(80, 40), circle, new Color(0.8f, 0.5f, 0.9f), FillMethod.Radial180, FillOrigin.Radial180Bottom);
        half.TweenFillAmount(0.3f, 1.2f).SetLoops(-1, LoopType.Yoyo);
        var arrow = Image(panel.Transform, "Arrow", new Vector2(580, -80), new Vector2(50, 50), SpriteLibrary.Get("ui/arrow"), Color.White);
        // Image pivots at the top-left corner, which would swing the arrow round that corner. With
        // the pivot in the middle it turns in place, and its centre rather than its corner sits at
        // (580, −80).
        arrow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Incremental starts each loop where the last one ended, and linear easing keeps the speed
        // even across the joins.
        arrow.Transform.TweenLocalRotate(new Vector3(0, 0, -360), 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        var xp = Text(panel.Transform, "Xp", "+100 XP", 26, Accent, TextAnchor.MiddleCenter);
        Place(xp.RectTransform, new Vector2(20, -100), new Vector2(300, 36), Vector2.UnitY);
        xp.FontStyle = FontStyle.BoldAndItalic;
        // A canvas group fades the whole element through one alpha, leaving the label's colour
        // alone.
        var fade = xp.GameObject.AddComponent<CanvasGroup>();
        fade.TweenFade(0.15f, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildCarousel(Transform parent)
    {
        var view = Box(parent, "Carousel", new Vector2(-290, -460), new Vector2(410, 120), Vector2.One, Panel);
        // Clips the cards to the 410-wide view; without it the 1200-wide content would draw across
        // its neighbours.
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Wide enough for the row: eight cards of 130, seven gaps of 10 and 20 of padding make
        // 1130. More cards need a wider content. The 790 beyond the view is the distance there is
        // to scroll.
        var content = Rect(view.Transform, "Content", new Vector2(0, 0), new Vector2(1200, 120), Vector2.UnitY);
        content.Pivot = new Vector2(0, 1);
        scroll.Content = content;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(10, 10, 10, 10);
        row.Spacing = 10;
        row.ChildForceExpandWidth = false;
        // The group sets the card height: 120 less 20 of padding leaves 100.
        row.ChildControlHeight = true;
        for (var i = 1; i <= 8; i++)
        {
            // i runs from 1 to 8, so the first card is already an eighth of the way to blue and
            // the last is fully blue.
            var card = Image(content.Transform, $"Chapter {i}", Vector2.Zero, new Vector2(130, 100), SpriteLibrary.Get("ui/panel"), Color.Lerp(Accent, new Color(0.3f, 0.55f, 0.85f), i / 8f));
            card.ImageType = ImageType.Sliced;
            var t = Text(card.Transform, "Title", $"Chapter {i}", 20, Color.Black, TextAnchor.MiddleCenter);
            Fill(t.RectTransform);
            // Lets the pointer through to the card behind the title.
            t.RaycastTarget = false;
        }
    }

    private static void BuildTouch(Transform parent)
    {
        var stickBase = Image(parent, "Joystick", Vector2.Zero, new Vector2(190, 190), SpriteLibrary.Get("ui/ring"), new Color(1, 1, 1, 0.6f));
        // Image anchors at the top left, so the anchors, pivot and position are replaced here. The
        // ring's centre is then 140 right and 120 up from the bottom-left corner, and its top at
        // 215 stays below the language panel, whose lower edge is at 230.
        stickBase.RectTransform.AnchorMin = stickBase.RectTransform.AnchorMax = Vector2.Zero;
        stickBase.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        stickBase.RectTransform.AnchoredPosition = new Vector2(140, 120);
        var knob = Image(stickBase.Transform, "Knob", Vector2.Zero, new Vector2(80, 80), SpriteLibrary.Get("ui/knob"), Accent);
        knob.RectTransform.AnchorMin = knob.RectTransform.AnchorMax = knob.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        knob.RectTransform.AnchoredPosition = Vector2.Zero;
        // Presses on the knob fall through to the ring, the object that carries the Joystick.
        knob.RaycastTarget = false;
        var stick = stickBase.GameObject.AddComponent<Joystick>();
        stick.MovementRange = 70;

        var pad = Image(parent, "DragPad", Vector2.Zero, new Vector2(380, 110), SpriteLibrary.Get("ui/panel"), new Color(1, 1, 1, 0.12f));
        pad.ImageType = ImageType.Sliced;
        // Moved to the bottom centre. At the reference size the pad covers X 390 to 770 and
        // reaches 126 up, under the carousel, whose lower edge is at 140.
        pad.RectTransform.AnchorMin = pad.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        pad.RectTransform.Pivot = new Vector2(0.5f, 0);
        pad.RectTransform.AnchoredPosition = new Vector2(-60, 16);
        pad.GameObject.AddComponent<TouchPad>();
        var readout = Text(pad.Transform, "Readout", "", 20, Color.White, TextAnchor.MiddleCenter);
        Fill(readout.RectTransform);
        readout.RaycastTarget = false;
        // Must be on the same object as the label, which it looks up with GetComponent.
        readout.GameObject.AddComponent<AxisReadout>();
    }

    // ---- building blocks ----

    private static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2 corner)
    {
        // The base of the canvas elements. Parenting without keeping the world position leaves the
        // new object in its parent's space, so canvas scaling applies to it.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        Place(rt, position, size, corner);
        return rt;
    }

    /// <summary>Anchors and pivots an element at a corner of its parent and places it from there.</summary>
    private static void Place(RectTransform rt, Vector2 position, Vector2 size, Vector2 corner)
    {
        // With both anchors on one point, SizeDelta is the element's actual size. Corner (1, 1)
        // with position (−20, −20) puts the top-right corner 20 in from the parent's top right.
        rt.AnchorMin = rt.AnchorMax = corner;
        rt.Pivot = corner;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static RectTransform Stretch(Transform parent, string name)
    {
        // The zeros are placeholders that Fill overwrites on the next line.
        var rt = Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Fill(rt);
        return rt;
    }

    /// <summary>
    /// Anchors on opposite corners with a zero SizeDelta make the element exactly its parent's
    /// size, and it follows when the parent resizes. This replaces any earlier size, such as the
    /// 200 × 40 that Text gives its labels.
    /// </summary>
    private static void Fill(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size, Vector2 corner, Color color)
    {
        var rt = Rect(parent, name, position, size, corner);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = SpriteLibrary.Get("ui/panel");
        // Slicing keeps the sprite's borders at their own size while the middle stretches, so one
        // sprite serves panels of different sizes.
        image.ImageType = ImageType.Sliced;
        image.Color = color;
        return rt;
    }

    /// <summary>
    /// Always placed from the parent's top-left corner; callers that want another corner overwrite
    /// the anchors afterwards. The method shares its name with the component: Image(...) calls
    /// this, while AddComponent&lt;Image&gt; names the type. Button, Toggle and Slider work the
    /// same way.
    /// </summary>
    private static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var rt = Rect(parent, name, position, size, Vector2.UnitY);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    private static Image Filled(Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite, Color color, FillMethod method, int origin)
    {
        // A faint full copy made first, so it lies under the filled image and shows the empty
        // part. The caller gets the front image and animates that one alone.
        var back = Image(parent, name + " Back", position, size, sprite, new Color(1, 1, 1, 0.15f));
        back.RaycastTarget = false;
        var image = Image(parent, name, position, size, sprite, color);
        image.ImageType = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        return image;
    }

    private static Label Text(Transform parent, string name, string text, int size, Color color, TextAnchor alignment)
    {
        // A provisional place and size: callers follow with Place or Fill, or leave it to a layout
        // group.
        var rt = Rect(parent, name, Vector2.Zero, new Vector2(200, 40), Vector2.UnitY);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    private static Button Button(Transform parent, string name, string text, Color color)
    {
        var image = Image(parent, name, Vector2.Zero, new Vector2(180, 64), SpriteLibrary.Get("ui/button"), color);
        image.ImageType = ImageType.Sliced;
        var button = image.GameObject.AddComponent<Button>();
        var label = Text(image.Transform, "Text", text, 26, Color.White, TextAnchor.MiddleCenter);
        Fill(label.RectTransform);
        // The label covers the whole button, so it must not take the pointer from the image that
        // carries the Button.
        label.RaycastTarget = false;
        return button;
    }

    private static void Toggle(Transform parent, string text, Vector2 position, ToggleGroup? group, bool on)
    {
        var rt = Rect(parent, text, position, new Vector2(150, 36), Vector2.UnitY);
        var hit = rt.GameObject.AddComponent<Image>();
        // Invisible, but it makes the whole 150 × 36 row a target for the pointer, including the
        // gap between box and label. The visible parts are taken out of ray casts so that clicks
        // land here.
        hit.Color = Color.Clear;
        var box = Image(rt.Transform, "Box", Vector2.Zero, new Vector2(36, 36), SpriteLibrary.Get("ui/button"), Color.White);
        box.ImageType = ImageType.Sliced;
        box.RaycastTarget = false;
        // A child of the box with the same size and corner, so the mark covers it exactly.
        var check = Image(box.Transform, "Check", Vector2.Zero, new Vector2(36, 36), SpriteLibrary.Get("ui/check"), new Color(0.1f, 0.5f, 0.2f));
        check.RaycastTarget = false;
        var label = Text(rt.Transform, "Label", text, 22, Color.White, TextAnchor.MiddleLeft);
        // Starts 44 in: the box's 36 and a gap of 8.
        Place(label.RectTransform, new Vector2(44, 0), new Vector2(110, 36), Vector2.UnitY);
        label.RaycastTarget = false;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        // State tints go to the visible box, since tinting the clear hit image would show nothing.
        // The check mark is assigned before IsOn, so the starting state has a graphic to show or
        // hide.
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.IsOn = on;
        toggle.Group = group;
    }

    private static Slider Slider(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, position, size, Vector2.UnitY);
        var track = rt.GameObject.AddComponent<Image>();
        track.Sprite = SpriteLibrary.Get("ui/bar");
        track.ImageType = ImageType.Sliced;
        track.Color = new Color(1, 1, 1, 0.2f);
        // Fill and handle each get a stretched parent as wide as the track, which gives the slider
        // a full-width frame to move them in.
        var area = Stretch(rt.Transform, "Fill Area");
        var fill = Stretch(area.Transform, "Fill");
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = SpriteLibrary.Get("ui/bar");
        fillImage.ImageType = ImageType.Sliced;
        fillImage.Color = Accent;
        // Leaves the track and the handle to receive the pointer.
        fillImage.RaycastTarget = false;
        var handleArea = Stretch(rt.Transform, "Handle Slide Area");
        var handle = Rect(handleArea.Transform, "Handle", Vector2.Zero, new Vector2(32, 32), new Vector2(0.5f, 0.5f));
        handle.GameObject.AddComponent<Image>().Sprite = SpriteLibrary.Get("ui/knob");
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The handle, not the track, shows the hover and press tints.
        slider.TargetGraphic = handle.GetComponent<Image>();
        return slider;
    }

    /// <summary>Shows what the game would read from the touch controls.</summary>
    private sealed class AxisReadout : Behaviour
    {
        private Label? label;

        protected override void Start() => label = GetComponent<Label>();

        protected override void Update()
        {
            if (label is not null)
            {
                // The invariant culture keeps a decimal point whatever the system language. The
                // first line of axes is read raw, the mouse axes through GetAxis.
                label.Text = string.Create(CultureInfo.InvariantCulture,
                    $"Drag here\nH {TouchAxes.GetAxisRaw("Horizontal"):0.00}  V {TouchAxes.GetAxisRaw("Vertical"):0.00}\nX {TouchAxes.GetAxis("Mouse X"):0.00}  Y {TouchAxes.GetAxis("Mouse Y"):0.00}");
            }
        }
    }

    /// <summary>A small immediate-mode menu: the pass the desktop framework's menu uses.</summary>
    private sealed class ImmediateMenu : Behaviour
    {
        /// <summary>
        /// Immediate-mode controls keep no state between passes, so these fields do: each control
        /// is given the current value and its return value is stored back.
        /// </summary>
        private bool fullscreen;
        private float volume = 0.7f;
        private string player = "Player";
        private int presses;

        protected override void OnGUI()
        {
            // Read on each pass, so the menu follows a resized window. At 1280 × 720 the area
            // covers X 1010 to 1260 and Y 458 to 700, to the right of the carousel, which ends at
            // 990.
            var w = Screen.Width;
            // Below the carousel at the reference size, in the bottom-right corner at any size.
            GUILayout.BeginArea(new Rect(w - 270, Screen.Height - 262, 250, 242));
            // Drawn first as the backdrop, in coordinates relative to the area. The space of 28
            // then moves the controls below its title.
            GUI.Box(new Rect(0, 0, 250, 242), "Immediate menu");
            GUILayout.Space(28);
            GUILayout.BeginHorizontal();
            GUILayout.Space(10);
            // 10 of space and a width of 230 leave equal margins of 10 in the 250-wide area. Every
            // Begin call needs its End, in reverse order.
            GUILayout.BeginVertical(GUILayout.Width(230));
            // True on the pass that takes the click. The caption was built before the increment,
            // so the new number shows from the next pass.
            if (GUILayout.Button($"Pressed {presses}"))
            {
                presses++;
            }
            fullscreen = GUILayout.Toggle(fullscreen, "Full screen");
            volume = GUILayout.HorizontalSlider(volume, 0f, 1f);
            player = GUILayout.TextField(player);
            GUILayout.Label(string.Create(CultureInfo.InvariantCulture, $"Volume {volume:0.00}"));
            GUILayout.EndVertical();
            GUILayout.EndHorizontal();
            GUILayout.EndArea();
        }
    }
}
