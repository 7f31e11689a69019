using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation.Ui;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Builds the garage scene "Game". Objects are made in the order their managers must start: the pools, the session
/// data, stations and customers, the HUD (which lays out the stations), the track (which parks the cars), and last
/// the session itself (which lays out the map and places the first customers).
/// </summary>
public static class GarageSceneAuthor
{
    public const string SceneName = "Game";
    public const float CarSpeed = 12f;
    public const float CustomerSpeed = 10f;
    /// <summary>Far enough for the outskirts to reach every corner of a wide window.</summary>
    public const float CameraFar = 900f;

    public static void Register() => GameScenes.Add(SceneName, Build);

    /// <summary>The layout constants, with the parking laid out for a portrait window.</summary>
    public static ConfigData Config()
    {
        var c = GameContent.Config();
        c.TOTAL_COLUMN = GarageLayout.TotalColumn;
        c.TOTAL_ROW = GarageLayout.ParkingRows;
        // Buff icons fly in from low on the left of the view, where the BOOST button sits.
        c.fromMoveIcon = GarageLayout.BuffIconStart;
        return c;
    }

    public static void Build(Scene scene)
    {
        EnsureTables();
        // Before anything reads the upgrade levels: a save from the 30-level table gets its levels' worth back.
        UpgradeTableMigration.RunOnLoad();
        GarageIdle.Game.Shop.ControlAds.Ensure();
        GarageIdle.Game.Services.NotificationConfigAndroid.Ensure();
        int currentMap = Math.Clamp(PlayerPrefsSave.currentMap, 0, GameContent.MapCount - 1);
        var theme = MapTheme.For(currentMap);
        RenderSettings.ambientLight = theme.AmbientColor * 0.85f;

        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>(c => { c.backgroundColor = theme.SkyColor; c.farClipPlane = CameraFar; c.nearClipPlane = 0.5f; });
        cameraGo.transform.position = GarageLayout.CameraPosition;
        cameraGo.transform.LookAt(GarageLayout.CameraTarget);
        var viewPoints = GarageLayout.ViewPoints();
        cameraGo.AddComponent<CameraFit>(f => f.points = viewPoints);
        cameraGo.AddComponent<CameraController>();
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -40f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; l.color = Color.Hex("#FFF6E5"); });

        // Flying icons, money texts and bursts are drawn on a canvas of their own above the scene.
        var fxCanvas = UIFactory.CreateCanvas("EffectsCanvas", sortingOrder: 10);
        var uiParent = fxCanvas.transform;

        // 1. Pools register themselves when they are made.
        var pools = new GameObject("Pools");
        var poolManager = pools.AddComponent<PoolObjectManager>();
        var poolParent = pools.transform;
        poolManager.listPoolItem.Add(new PoolObjectItem
        {
            tagOfObject = PoolObjectManager.Customer, mainObjectPreb = { GarageTemplates.Customer(CustomerSpeed) }, parent = poolParent, count = 60, isExtend = true,
        });
        poolManager.listPoolItem.Add(new PoolObjectItem { tagOfObject = PoolObjectManager.Coin, mainObjectPreb = { UiArt.CoinText }, parent = uiParent, count = 10, isExtend = true });
        poolManager.listPoolItem.Add(new PoolObjectItem { tagOfObject = PoolObjectManager.Exp, mainObjectPreb = { UiArt.ExpFly }, parent = uiParent, count = 10, isExtend = true });
        poolManager.listPoolItem.Add(new PoolObjectItem { tagOfObject = PoolObjectManager.IconCustomer, mainObjectPreb = { UiArt.CustomerFly }, parent = uiParent, count = 8, isExtend = true });
        poolManager.listEffectItem.Add(new PoolEffectItem { tagOfEffect = PoolObjectManager.TapFx, mainEffectPreb = UiArt.Burst(PoolObjectManager.TapFx, "#FFFFFF", 150), parent = uiParent, count = 4, isExtend = true });
        poolManager.listEffectItem.Add(new PoolEffectItem { tagOfEffect = PoolObjectManager.UpgradeFx, mainEffectPreb = UiArt.Burst(PoolObjectManager.UpgradeFx, "#FFE04A", 220), parent = uiParent, count = 3, isExtend = true });
        poolManager.listEffectItem.Add(new PoolEffectItem { tagOfEffect = PoolObjectManager.CoinFx, mainEffectPreb = GarageTemplates.CoinFx, parent = poolParent, count = 8, isExtend = true });
        poolManager.listEffectItem.Add(new PoolEffectItem { tagOfEffect = PoolObjectManager.CarSlotFx, mainEffectPreb = GarageTemplates.CarSlotFx, parent = poolParent, count = 2, isExtend = true });

        // 2. Session data: the three maps' assets and the layout constants.
        var speedStrip = SpeedStrip();
        var dataGo = new GameObject("DataManager");
        var mapsRoot = new GameObject("MapPoints", dataGo.transform);
        var mapDatas = new ListMapData();
        for (int map = 0; map < GameContent.MapCount; map++) mapDatas.listMapDatas.Add(MapDataFor(map, mapsRoot.transform, speedStrip));
        var config = Config();
        dataGo.AddComponent<DataManager>(d => { d.mapDatas = mapDatas; d.configData = config; });

        // 3. Stations and customers.
        var stationsGo = new GameObject("Stations");
        var stationPoints = new List<Transform>();
        for (int i = 0; i < 3; i++) stationPoints.Add(Point($"StationPoint{i}", stationsGo.transform, GarageLayout.StationPoints[i]));
        var upgradeFx = GarageTemplates.StationUpgradeFx(stationsGo.transform);
        stationsGo.AddComponent<StationManager>(s => { s.prefabStation = GarageTemplates.Station(currentMap); s.listStationsPos = stationPoints; s.fx_station_upgrade = upgradeFx; });

        var queueGo = new GameObject("Customers");
        var waiting = new List<Transform>();
        var wp = GarageLayout.WaitingPointPositions();
        for (int i = 0; i < wp.Length; i++) waiting.Add(Point($"Wait{i}", queueGo.transform, wp[i]));
        var start = Point("Start", queueGo.transform, GarageLayout.CustomerStart);
        var back = new List<Transform>();
        for (int i = 0; i < GarageLayout.ReturnCourse.Length; i++) back.Add(Point($"Return{i}", queueGo.transform, GarageLayout.ReturnCourse[i]));
        queueGo.AddComponent<CustomerManager>(c => { c.listWaitingPoint = waiting; c.posCustomerStart = start; c.listReturnPoint = back; });
        // The flying bonus items and their boosters.
        var boosters = BoosterHud.Build();

        // 4. The HUD with its widgets, the three station screens and the popups (and the sound object).
        var hud = GameHud.Build(mapDatas, GameContent.WorldMap());
        // The booster layer fits tablets the way the HUD does.
        if (boosters.listFlyItemObject.Count > 0 && boosters.listFlyItemObject[0].GetComponentInParent<CanvasScaler>() is { } boosterScaler)
            hud.canvasScaler = hud.canvasScaler.Append(boosterScaler).ToArray();
        // Coin texts and flying stars keep to the HUD's size in a wide window, and the bonus items to the garage.
        hud.hudLayout?.AddWideScaler(fxCanvas.GetComponent<CanvasScaler>());
        if (hud.hudLayout != null)
        {
            hud.hudLayout.flyLeft = boosters.flyLeft as RectTransform;
            hud.hudLayout.flyRight = boosters.flyRight as RectTransform;
        }

        // 5. The track: cars, parking slots, traffic lights and the car-count sign.
        var trackGo = new GameObject("Track");
        var parking = new List<Transform>();
        for (int k = 0; k < GarageLayout.ParkingSlots; k++) parking.Add(Point($"Slot{k}", trackGo.transform, GarageLayout.ParkingSlot(k)));
        var carsParent = new GameObject("Cars", trackGo.transform).transform;
        var lights = TrafficLights(trackGo.transform, TrackShape.For(currentMap));
        var sign = CarCountSign(trackGo.transform, theme);
        trackGo.AddComponent<RacingManager>(r =>
        {
            r.prefabCar = GarageTemplates.Car(CarSpeed);
            r.prefabSlot = GarageTemplates.SlotMarker(theme);
            r.prefabCarGolden = GarageTemplates.GoldenCar;
            r.parentCar = carsParent;
            r.listParkingPos = parking;
            r.listTrafficLight = lights;
            r.textTotalCar = sign;
        });

        // 6. The session: map parent, the scrolling strip, and a collider over the play area for taps.
        var mapParent = new GameObject("Map").transform;
        var session = new GameObject("GameManager");
        session.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, -0.6f, 12f); b.size = new Vector3(80f, 1f, 90f); });
        session.AddComponent<GameManager>(g => { g.mainCamera = camera; g.tfMap = mapParent; g.tangtocMaterial = speedStrip; });
        GarageIdle.Game.Screens.DesktopKeys.Bind(session, GarageIdle.Game.Screens.DesktopKeys.TapBoost);

        // Scenery that members do not see: the roadside advert for the membership.
        var advert = PropArt.Billboard(theme).Spawn("VipBillboard", mapParent, new Vector3(16.2f, 0, 30.5f), new Vector3(0, -25f, 0));
        new GameObject("Environment").AddComponent<EnvironmentContronler>(e => e.ModelsVipHiden = new[] { advert });

        // 7. The tunnel buffs: their rows on the buff screen, the decorations and effects on the map.
        var buffGroup = new GameObject("Buffs").transform;
        var buffParts = hud.popupManageItemBuff?.GetComponent<BuffScreenParts>();
        var speedLights = BuffDecorationArt.SpeedLights(currentMap, buffGroup);
        var finishFx = BuffDecorationArt.FinishLineFx(currentMap, buffGroup);
        var expFx = BuffDecorationArt.ExpFx(currentMap, buffGroup);
        var buffUpgradeFx = BuffDecorationArt.UpgradeFx(buffGroup);
        new GameObject("ItemBuffManager").AddComponent<ItemBuffManager>(b =>
        {
            b.prefabItemBuffUI = buffParts?.rowTemplate;
            b.groupItemBuffUI = buffParts?.rows;
            b.popupUpgradeItemBuff = buffParts?.detail;
            b.groupItemBuff = buffGroup;
            b.listBuffItemSpeed = new[] { speedLights };
            b.fx_finish_line = finishFx;
            b.fx_buff_exp = expFx;
            b.fx_upgrade_item_buff = buffUpgradeFx;
        });

        // 8. The tutorial starts last: it rearranges the upgrade buttons the HUD has laid out.
        TutorialHints.Build(hud);
    }

    /// <summary>The garage needs the tables; a run that opens it directly fills them from the built-in texts.</summary>
    private static void EnsureTables()
    {
        var loader = GarageIdle.Engine.Object.FindObjectOfType<RemoteDataFirebase>(includeInactive: true);
        loader ??= new GameObject("RemoteDataFirebase").AddComponent<RemoteDataFirebase>(r => r._isTestConfig = true);
        if (!loader.loadComplite) loader.DelayDataDefault();
    }

    private static Material? _speedStrip;

    /// <summary>The scrolling chevron material of the speed pads (the session scrolls it every frame).</summary>
    private static Material SpeedStrip()
    {
        _speedStrip ??= new Material(Color.white, ShadingMode.Unlit) { name = "speed_strip", mainTexture = MapSceneryArt.ChevronTexture(), mainTextureScale = new Vector2(1f, 1f) };
        return _speedStrip;
    }

    private static Transform Point(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        return go.transform;
    }

    private static MapData MapDataFor(int map, Transform parent, Material speedStrip)
    {
        var theme = MapTheme.For(map);
        var track = TrackShape.For(map);
        var race = new GameObject($"RacePos{map}", parent);
        var lap = track.LapPoints(GarageLayout.RoadY);
        for (int i = 0; i < lap.Length; i++) Point($"Way{i}", race.transform, lap[i]);
        var cam = new GameObject($"CameraPos{map}", parent);
        cam.transform.position = GarageLayout.CameraPosition;
        cam.transform.LookAt(GarageLayout.CameraTarget);
        var carPos = new GameObject($"TotalCarPos{map}", parent);
        carPos.transform.position = GarageLayout.TotalCarSign + SignLabelHeight;
        var data = new MapData
        {
            prefabMap = new Template($"Map{map}", root => MapSceneryArt.Build(map, root, speedStrip)),
            matStation = Palette.Lit(theme.Wall),
            racePos = race,
            cameraPos = cam,
            totalCarPos = carPos,
            listCarModel = new ListCarInStation[3],
            vipMembershipObject = VipDecorationArt.For(map),
            speedLevelObject = BuffDecorationArt.Sign(map, BuffDecorationArt.Kind.SpeedSign, ItemBuffType.SpeedLevel),
            priceLevelObject = BuffDecorationArt.Sign(map, BuffDecorationArt.Kind.PriceBoard, ItemBuffType.PriceLevel),
            expObject = BuffDecorationArt.Sign(map, BuffDecorationArt.Kind.FanStand, ItemBuffType.EXP),
            levelUpRewardObject = BuffDecorationArt.Sign(map, BuffDecorationArt.Kind.Finish, ItemBuffType.LevelUpReward),
            listItemBuffIcon = BuffDecorationArt.Icons(large: false),
            listItemBuffIconLarge = BuffDecorationArt.Icons(large: true),
        };
        for (int i = 0; i < BuffDecorationArt.TunnelPlaces(map).Length; i++) data.listTunnelObject.Add(BuffDecorationArt.Tunnel(map, i));
        for (int s = 0; s < 3; s++)
        {
            var cars = new ListCarInStation();
            for (int type = 1; type <= 4; type++)
            {
                cars.listCarInfo.Add(GarageTemplates.CarModel(map, s, type));
                cars.listCarGolden.Add(GarageTemplates.GoldenCarModel(map, type));
            }
            data.listCarModel[s] = cars;
        }
        return data;
    }

    /// <summary>Two traffic lights beside the start line, outside the track; each lamp has a material of its own.</summary>
    private static List<GameObject> TrafficLights(Transform parent, TrackShape track)
    {
        var lamps = new List<GameObject>();
        float z = track.BottomZ - GarageLayout.TrackWidth / 2 - 0.9f;
        foreach (float x in new[] { track.LapEndX - 0.6f, track.LapEndX + 4.6f })
        {
            var post = PropArt.TrafficLightPost.Spawn("TrafficLight", parent, new Vector3(x, 0, z));
            var lamp = Palette.Own("traffic_lamp", new Color(1, 0, 0, 1));
            lamp.emission = new Color(0.5f, 0.5f, 0.5f, 1f);
            var lampGo = PropArt.LampDisc(lamp).Spawn("Lamp", post.transform);
            lamps.Add(lampGo);
        }
        return lamps;
    }

    /// <summary>The car-count label sits on the sign's board, this high above its feet.</summary>
    private static readonly Vector3 SignLabelHeight = new(0, 2.2f, -0.2f);

    /// <summary>The sign that shows cars owned out of cars possible; the label carries the board, so moving it moves both.</summary>
    private static TextMesh CarCountSign(Transform parent, MapTheme theme)
    {
        var sign = new GameObject("CarCount", parent);
        sign.transform.position = GarageLayout.TotalCarSign + SignLabelHeight;
        var m = new Model("CarCountBoard");
        m.Part(Palette.Lit(Palette.Pole)).Box(new Vector3(-1.7f, 0.8f, 0), new Vector3(0.18f, 1.6f, 0.18f)).Box(new Vector3(1.7f, 0.8f, 0), new Vector3(0.18f, 1.6f, 0.18f));
        m.Part(Palette.Lit(theme.Door)).Box(new Vector3(0, 2.2f, 0), new Vector3(4.2f, 1.6f, 0.24f));
        m.Part(Palette.Glow(theme.Accent, 0.4f)).Box(new Vector3(0, 3.1f, 0), new Vector3(4.2f, 0.22f, 0.26f));
        m.Spawn("Board", sign.transform, -SignLabelHeight);
        var icon = CarArt.Body(0, 0, 1);
        icon.Spawn("Car", sign.transform, new Vector3(0, 3.2f, 0) - SignLabelHeight, new Vector3(0, 90, 0)).transform.localScale = new Vector3(0.45f);
        return sign.AddComponent<TextMesh>(t => { t.characterSize = 1.1f; t.color = Color.white; t.billboard = true; });
    }
}
