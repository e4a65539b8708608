/*
 * Assembles the main menu in one pass: a small 3D showroom, then a canvas whose widgets are wired
 * to two components, MainMenu and CarSelection. Build creates both components first and passes
 * them to the helper methods, which create buttons, bind clicks to them by method name and store
 * the widgets in their fields. Garage joins the two halves, since it hangs the car models on the
 * showroom's stand and registers them with CarSelection. The mode, settings and rate panels are
 * siblings of the menu root, so they can be shown apart from it.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Rendering;
using Ringway.Engine.Ui;
using Ringway.Game.Content;
using Ringway.Game.Driving;
using Ringway.Game.Promo;
using Ringway.Game.Records;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;
using Ringway.Game.Ui.Navigation;
using Ringway.Game.Ui.Settings;

namespace Ringway.Game.Scenes;

/// <summary>
/// Scene 2, "Main Menu": the garage's stand with the car on show, the menu around it (play, coins, video reward,
/// rate, links, settings), the mode panel, the settings panel and the rate-us prompt.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// The name of the canvas object. SceneCatalog.MainMenuName has the same text but names the
    /// scene, so the two can change separately.
    /// </summary>
    public const string MenuObjectName = "Main Menu";

    /// <summary>
    /// The order of calls matters: Garage must set playButton before the root's focus scope reads
    /// it, and SideButtons must set rateButton and RatePanel must return before the last line joins
    /// them.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Fog begins behind the car: the camera is about 10.8 units from the point it looks at and
        // the stand's radius is 3.3, while FogStart is 30. The floor's far edge, about 50 units
        // away, is already inside the fog range.
        scene.Atmosphere = new Atmosphere
        {
            SkyTop = Color.FromHex("1D3C8F"),
            SkyHorizon = Color.FromHex("6FA8F0"),
            Ground = Color.FromHex("2A3550"),
            FogStart = 30,
            FogEnd = 120,
        };
        var stand = Showroom(scene);

        var canvas = UiKit.Canvas(scene, MenuObjectName);
        canvas.Add<UiNavigator>();
        canvas.Add<AudioSource>(a => a.Clip = Sounds.Click);
        canvas.Add<MusicCue>(m => m.song = Soundtrack.Menu);
        var menu = canvas.Add<MainMenu>();
        var garage = canvas.Add<CarSelection>();
        // Collects the catalog positions of the free cars, not the cars themselves; if the first
        // and third are free the list is 0, 2. These positions match the garage's lists only
        // because Garage walks the same catalog in the same order.
        canvas.Add<StarterCars>(s => s.cars = CarCatalog.Cars.Select((c, i) => (c, i)).Where(x => x.c.IsFree).Select(x => x.i).ToList());

        var root = UiKit.Fill(canvas, "Menu Root");
        TopBar(root, menu);
        SideButtons(root, menu);
        Garage(root, canvas, garage, stand, menu);
        PromoPanel.Build(root, "MainMenu", Anchors.BottomLeft, new Vector2(32, -36));
        root.Add<FocusScope>(s => { s.layer = 0; s.firstFocus = garage.playButton; });

        menu.modePanel = ModePanel(canvas, menu);
        menu.SettingPanel = SettingsScreen.Build(canvas, menu, root);
        menu.ratePlanel = RatePanel(canvas);
        // The rate button's click passes the panel as an argument, so it can be bound only now
        // that the panel exists. SideButtons stored the button's object, hence the lookup of its
        // Button component.
        menu.rateButton!.Get<Button>()!.Click.Add(menu, nameof(MainMenu.SceneObjectOn), menu.ratePlanel);
    }

    /// <summary>The camera, light and turning stand; the display models stand on it, all hidden until the garage shows one.</summary>
    static SceneObject Showroom(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Add<Camera>(c => c.FieldOfView = 40);
        camera.Transform.LocalPosition = new Vector3(0, 3.1f, -10.5f);
        camera.Transform.LookAt(new Vector3(0, 0.55f, 0));

        var sun = scene.Create("Sun");
        sun.Add<DirectionalLight>(l => l.Ambient = Color.FromHex("8090B0"));
        sun.Transform.LocalEulerAngles = new Vector3(40, -35, 0);

        var floor = scene.Create("Floor");
        floor.Add<MeshRenderer>(r => { r.Mesh = Meshes.Plane(new Vector2(80, 80), 4); r.Color = Color.FromHex("2E3B5C"); r.Pattern = SurfacePattern.Checker; r.PatternColor = Color.FromHex("34436A"); r.PatternScale = 2; });
        floor.Transform.LocalPosition = new Vector3(0, -0.15f, 0);

        var stand = scene.Create("Turntable");
        // The stand is 0.3 high around y = 0, so it reaches from -0.15 to 0.15. The floor's height
        // and the car models' local height in Garage are those two values; a new thickness must
        // change both.
        stand.Add<MeshRenderer>(r => { r.Mesh = Meshes.Cylinder(3.3f, 0.3f, 40); r.Color = Color.FromHex("3A4766"); });
        stand.Add<Turntable>();
        stand.Transform.LocalEulerAngles = new Vector3(0, 145, 0); // the car's front three-quarters to the camera
        var rim = new SceneObject("Stand Rim");
        // With keepWorld false the position and rotation set next count from the stand, and the
        // rim turns with it. Its radius repeats the cylinder's 3.3, so the two must change
        // together.
        rim.Transform.SetParent(stand.Transform, keepWorld: false);
        rim.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        rim.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        rim.Add<MeshRenderer>(r => { r.Mesh = Meshes.Torus(3.3f, 0.09f, 40, 6); r.Color = Palette.Orange; r.Emissive = 0.6f; });
        return stand;
    }

    /// <summary>
    /// Places the logo, version, coin and medal counters and the settings button, and gives the
    /// menu its coinsText. The root must already belong to a scene, because the version text is
    /// read through root.Scene.
    /// </summary>
    static void TopBar(SceneObject root, MainMenu menu)
    {
        UiKit.Label(root, "Menu Logo", "RINGWAY", 80, Anchors.TopLeft, new Vector2(32, 14), new Vector2(420, 90), alignment: TextAlignment.Left);
        var strap = UiKit.Node(root, "Menu Tag Line", Anchors.TopLeft, new Vector2(36, 100), new Vector2(210, 34));
        UiKit.Paint(strap, Palette.Orange, 17, shadow: true);
        UiKit.Label(strap, "Menu Tag Line Text", "STUNT RINGS", 22, Anchors.Center, Vector2.Zero, new Vector2(210, 34));
        UiKit.Label(root, "Version Text", "v" + root.Scene!.Engine.Version, 16, Anchors.BottomRight, new Vector2(-16, -6), new Vector2(160, 22),
                    Palette.TextSoft, bold: false, alignment: TextAlignment.Right, pivot: Anchors.BottomRight);

        // The inset of 224 clears the settings button: 24 from the edge, 180 wide and a gap of 20.
        // The medal total below uses the same inset to line up.
        menu.coinsText = UiKit.CoinCounter(root, "Coin Counter", Anchors.TopRight, new Vector2(-224, 24), 64);
        MedalTotal.Build(root, Anchors.TopRight, new Vector2(-224, 100));
        UiKit.Button(root, "Settings Button", "SETTINGS", Palette.Slate, Anchors.TopRight, new Vector2(-24, 24), new Vector2(180, 64), 26)
             .Click.Add(menu, nameof(MainMenu.Setting));
    }

    /// <summary>
    /// Stacks the left column in steps of 86, the button height of 70 plus a gap of 16 (160, 246,
    /// 332, 418), and puts the quit button under the settings button on the right.
    /// </summary>
    static void SideButtons(SceneObject root, MainMenu menu)
    {
        var size = new Vector2(260, 70);
        var video = UiKit.Button(root, "Video Button", "+5000", Palette.Purple, Anchors.TopLeft, new Vector2(32, 160), size);
        UiKit.CoinIcon(video.Owner, "Video Coin", Anchors.Left, new Vector2(14, 0), 40);
        // Moves the button's own label left of centre, because the caption added next takes the
        // right-hand 82 of the 260 units.
        UiKit.LabelOf(video.Owner)!.Owner.Get<RectTransform>()!.AnchoredPosition = new Vector2(-26, 0);
        UiKit.Label(video.Owner, "Video Caption", "VIDEO", 18, Anchors.Right, new Vector2(-12, 0), new Vector2(70, 30), Palette.TextSoft, pivot: Anchors.Right);
        video.Click.Add(menu, nameof(MainMenu.watchVideoCash));
        // The button starts dimmed and unusable. The menu keeps the group rather than the button,
        // so one reference reaches both the alpha and the interactable state.
        menu.watchVideoReward = video.Owner.Add<CanvasGroup>(g => { g.Alpha = 0.5f; g.Interactable = false; });

        var rate = UiKit.Button(root, "Rate Button", "RATE US", Palette.Orange, Anchors.TopLeft, new Vector2(32, 246), size);
        rate.Owner.Add<CanvasGroup>(g => { g.Alpha = 0.5f; g.Interactable = false; });
        menu.rateButton = rate.Owner;
        UiKit.Button(root, "More Games Button", "MORE GAMES", Palette.Blue, Anchors.TopLeft, new Vector2(32, 332), size)
             .Click.Add(menu, nameof(MainMenu.MoreGames));
        UiKit.Button(root, "Like Button", "LIKE US", Palette.Teal, Anchors.TopLeft, new Vector2(32, 418), size)
             .Click.Add(menu, nameof(MainMenu.Like));
        UiKit.Button(root, "Quit Button", "QUIT", Palette.Slate, Anchors.TopRight, new Vector2(-24, 100), new Vector2(180, 52), 24)
             .Click.Add(menu, nameof(MainMenu.Quit));
    }

    /// <summary>
    /// Fills CarSelection with models, prices and widgets. Widgets go under the root, and the
    /// nameplate component goes on the canvas beside CarSelection. The menu is needed only for the
    /// video offer, whose clicks it handles.
    /// </summary>
    static void Garage(SceneObject root, SceneObject canvas, CarSelection garage, SceneObject stand, MainMenu menu)
    {
        // Vehicles_ and carPrices are parallel lists: entry i of both is car i of the catalog, so
        // a car must be added to both or to neither. Each model starts hidden, as they share one
        // spot on the stand.
        foreach (var car in CarCatalog.Cars)
        {
            var model = car.DisplayModel();
            model.Transform.SetParent(stand.Transform, keepWorld: false);
            model.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
            model.SetActive(false);
            garage.Vehicles_.Add(model);
            garage.carPrices.Add(car.Price);
        }

        var name = UiKit.Label(root, "Car Name", "", 48, Anchors.Center, new Vector2(0, 168), new Vector2(520, 60));
        canvas.Add<GarageNameplate>(p => { p.garage = garage; p.label = name; });
        garage.carPrice = UiKit.Label(root, "Car Price", "", 34, Anchors.Center, new Vector2(0, 220), new Vector2(400, 44), Palette.Gold);

        var arrowSize = new Vector2(96, 120);
        garage.leftButton = UiKit.Button(root, "Left Arrow", "<", Palette.Panel, Anchors.Center, new Vector2(-272, 30), arrowSize, 60);
        // The last argument is handed to SelectCarButton as the step: -1 for the left arrow, 1 for
        // the right.
        garage.leftButton.Click.Add(garage, nameof(CarSelection.SelectCarButton), -1);
        garage.leftButton.Keys.Add(Key.GamepadLeftShoulder);
        garage.rightButton = UiKit.Button(root, "Right Arrow", ">", Palette.Panel, Anchors.Center, new Vector2(272, 30), arrowSize, 60);
        garage.rightButton.Click.Add(garage, nameof(CarSelection.SelectCarButton), 1);
        garage.rightButton.Keys.Add(Key.GamepadRightShoulder);

        // The lock overlay holds the buy button, so a car that is owned offers nothing to buy.
        var shade = UiKit.Node(root, "Lock Screen", Anchors.Center, new Vector2(0, 20), new Vector2(460, 250));
        garage.lockScreen = UiKit.Paint(shade, Color.FromHex("0A0F1859"), 30);
        UiKit.Padlock(shade, "Lock Icon", 84, Color.White, Color.FromHex("2A3142")).Get<RectTransform>()!.AnchoredPosition = new Vector2(0, -52);
        garage.buy_Btn = UiKit.Button(shade, "Buy Button", "BUY", Palette.Gold, Anchors.Bottom, new Vector2(0, -22), new Vector2(230, 74), pivot: Anchors.Bottom);
        UiKit.CoinIcon(garage.buy_Btn.Owner, "Buy Coin", Anchors.Left, new Vector2(14, 0), 44);
        garage.buy_Btn.Owner.Add<CanvasGroup>();
        garage.buy_Btn.Click.Add(garage, nameof(CarSelection.BuyButtonPressed));
        shade.SetActive(false);

        var offer = UiKit.Button(root, "Garage Video Button", "WATCH A VIDEO  +5000", Palette.Purple, Anchors.Center, new Vector2(0, 274), new Vector2(340, 56), 24);
        offer.Click.Add(menu, nameof(MainMenu.watchVideoCash));
        // A second binding on the same click hides the offer itself, so after a press it stays
        // away until something shows it again.
        offer.Click.Add(menu, nameof(MainMenu.SceneObjectOff), offer.Owner);
        offer.Owner.SetActive(false);
        garage.videoOffer = offer.Owner;

        garage.playButton = UiKit.Button(root, "Play Button", "PLAY", Palette.Play, Anchors.BottomRight, new Vector2(-40, -36), new Vector2(320, 112), 56);
        garage.playButton.Click.Add(garage, nameof(CarSelection.Play));
        UiAnimations.Loop(garage.playButton.Owner, UiAnimations.Throb);
    }

    /// <summary>
    /// Builds the mode choice and returns it hidden; Build stores it in menu.modePanel. Its focus
    /// scope is on layer 1, above the menu's layer 0.
    /// </summary>
    static SceneObject ModePanel(SceneObject canvas, MainMenu menu)
    {
        var panel = UiKit.Fill(canvas, "Mode Panel");
        var card = UiKit.PopUpCard(panel, "Mode", new Vector2(780, 540));
        UiKit.Label(card, "Mode Title", "CHOOSE A MODE", 50, Anchors.Top, new Vector2(0, 28), new Vector2(560, 64), pivot: Anchors.Top);
        var back = UiKit.Button(card, "Mode Back Button", "BACK", Palette.Slate, Anchors.TopLeft, new Vector2(22, 22), new Vector2(128, 58), 24);
        back.Click.Add(menu, nameof(MainMenu.Back));

        var career = UiKit.Button(card, "Career Button", "CAREER", Palette.Orange, Anchors.Top, new Vector2(-182, 112), new Vector2(340, 150), 48, Anchors.Top);
        career.Click.Add(menu, nameof(MainMenu.CareerMode));
        UiKit.Button(card, "Free Mode Button", "FREE DRIVE", Palette.Blue, Anchors.Top, new Vector2(182, 112), new Vector2(340, 150), 44, Anchors.Top)
             .Click.Add(menu, nameof(MainMenu.FreeMode));
        // The width of 704 spans the two buttons above: their centres are 364 apart and each is
        // 340 wide, which leaves a gap of 24 between them.
        var trick = UiKit.Button(card, "Trick Button", "TRICKS", Palette.Purple, Anchors.Top, new Vector2(0, 284), new Vector2(704, 70), 34, Anchors.Top);
        trick.Click.Add(menu, nameof(MainMenu.TrickMode));
        var soon = UiKit.Node(trick.Owner, "Soon Badge", Anchors.Right, new Vector2(-20, 0), new Vector2(110, 40), Anchors.Right);
        UiKit.Paint(soon, Palette.Gold, 20);
        UiKit.Label(soon, "Soon Text", "SOON", 22, Anchors.Center, Vector2.Zero, new Vector2(110, 40), Palette.Panel);

        SteeringRow(card, menu, "", new Vector2(0, -24));
        panel.Add<FocusScope>(s => { s.layer = 1; s.backButton = back; s.firstFocus = career; });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The steering choice: tilt or on-screen buttons, stored for every driving scene.</summary>
    internal static void SteeringRow(SceneObject card, MainMenu menu, string prefix, Vector2 offset)
    {
        UiKit.Label(card, prefix + "Steering Title", "STEERING", 24, Anchors.Bottom, offset + new Vector2(0, -76), new Vector2(400, 30), Palette.TextSoft, pivot: Anchors.Bottom);
        var size = new Vector2(220, 70);
        // The prefix keeps object names distinct when the row is built on more than one card, and
        // the offset shifts the title and both buttons together. The centres at 116 either side
        // leave 12 between buttons 220 wide.
        DrivingUi.SteeringChoice(card, prefix + "Tilt Button", "TILT", "Tilt", offset + new Vector2(-116, 0), size, b => b.Click.Add(menu, nameof(MainMenu.TiltMode)));
        DrivingUi.SteeringChoice(card, prefix + "Buttons Button", "BUTTONS", "Button", offset + new Vector2(116, 0), size, b => b.Click.Add(menu, nameof(MainMenu.ButtonMode)));
    }

    /// <summary>
    /// Unlike the mode panel, this one is returned active. RateUsManager sits on the panel itself,
    /// takes the clicks of the four buttons and keeps a reference to each.
    /// </summary>
    static SceneObject RatePanel(SceneObject canvas)
    {
        // Active in the scene, so the prompt's own check runs at its creation; the menu decides at its start whether it stays.
        var panel = UiKit.Fill(canvas, "Rate Panel");
        var rate = panel.Add<RateUsManager>(r => r.click = Sounds.Click);
        var card = UiKit.PopUpCard(panel, "Rate", new Vector2(660, 500));
        UiKit.Label(card, "Rate Title", "ENJOYING RINGWAY?", 48, Anchors.Top, new Vector2(0, 28), new Vector2(620, 64), pivot: Anchors.Top);
        UiKit.Label(card, "Rate Text", "A rating in the store helps other drivers find the game.", 26, Anchors.Top, new Vector2(0, 98), new Vector2(580, 70),
                    Palette.TextSoft, bold: false, pivot: Anchors.Top).Wrap = true;

        var wide = new Vector2(460, 76);
        rate.btnYes = UiKit.Button(card, "Rate Yes Button", "RATE NOW", Palette.Play, Anchors.Top, new Vector2(0, 184), wide, pivot: Anchors.Top);
        rate.btnYes.Click.Add(rate, nameof(RateUsManager.OnClickedYes));
        rate.RewardButton = UiKit.Button(card, "Rate Reward Button", "RATE & GET 5000", Palette.Gold, Anchors.Top, new Vector2(0, 274), wide, 30, Anchors.Top);
        UiKit.CoinIcon(rate.RewardButton.Owner, "Rate Coin", Anchors.Left, new Vector2(16, 0), 46);
        rate.RewardButton.Click.Add(rate, nameof(RateUsManager.OnClickedReward));
        var small = new Vector2(222, 64);
        // With centres at 119 either side and a width of 222, the two small buttons leave a gap of
        // 16 and together span 460, the width of the buttons above.
        rate.btnLater = UiKit.Button(card, "Rate Later Button", "LATER", Palette.Slate, Anchors.Bottom, new Vector2(-119, -30), small, 28, Anchors.Bottom);
        rate.btnLater.Click.Add(rate, nameof(RateUsManager.OnClickedLater));
        rate.btnNever = UiKit.Button(card, "Rate Never Button", "NEVER", Palette.Slate, Anchors.Bottom, new Vector2(119, -30), small, 28, Anchors.Bottom);
        rate.btnNever.Click.Add(rate, nameof(RateUsManager.OnClickedNever));

        // Going back counts as LATER, not NEVER, so leaving the prompt by the back key does not
        // give the final refusal. Layer 2 puts its focus above the menu and the mode panel.
        panel.Add<FocusScope>(s => { s.layer = 2; s.backButton = rate.btnLater; s.firstFocus = rate.btnYes; });
        return panel;
    }
}
