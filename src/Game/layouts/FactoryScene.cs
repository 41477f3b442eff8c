using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.Factory;
using Game.Panels;

namespace Game.Layouts;

/// <summary>
/// The column in a scene of its own: the main camera with its background, the fixed measuring camera,
/// the screen classifier and the line column with its camera drag. <see cref="BuildColumn"/> serves
/// the game scene; the preview scene "factory" adds a game state with a given number of unlocked lines
/// ("--scene factory --lines N").
/// </summary>
public static class FactoryScene
{
    public const string Name = SceneNames.Factory;

    /// <summary>Unlocked lines of the preview when none are asked for.</summary>
    public const int PreviewLines = 5;

    /// <summary>Registers the preview scene with the lines, track level and boost it is filled with.</summary>
    public static void Register(int lines = PreviewLines, int trackLevel = 1, string? boost = null)
    {
        FactoryLayout.Register();
        SceneManager.Register(Name, () => BuildPreview(lines, trackLevel, boost));
    }

    /// <summary>Cameras, screen classifier and the column; needs the game state to exist.</summary>
    public static BeltScroll BuildColumn()
    {
        FactoryLayout.Register();
        if (DeviceUtil.getInst() == null) new GameObject("DeviceUtil").AddComponent<DeviceUtil>();

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = FactoryLayout.CameraSize;
        cam.BackgroundColor = Color.FromBytes(214, 236, 246);
        cam.Depth = 0;
        var back = new GameObject("background", camGo.Transform);
        back.Transform.LocalPosition = new Vector3(0, 0, 20);
        var tile = FactoryArt.Draw(back, FactoryArt.Sprite("ui/background_tile", 120), -100, new Color(1, 1, 1, 0.55f));
        tile.DrawMode = SpriteDrawMode.Tiled;
        tile.Size = new Vector2(16, 16);
        back.AddComponent<BgScaleAdp>();
        var fill = back.AddComponent<BackdropFill>();
        fill.tile = tile;
        fill.cam = cam;
        fill.fit();

        var measureGo = new GameObject("otherCamera");
        measureGo.Transform.Position = new Vector3(0, 0, -10);
        var measure = measureGo.AddComponent<Camera>();
        measure.OrthographicSize = FactoryLayout.CameraSize;
        measure.Depth = -10;
        measure.Enabled = false;
        var zoom = camGo.AddComponent<ColumnZoom>();
        zoom.main = cam;
        zoom.measure = measure;
        zoom.apply();

        var columnGo = new GameObject("BeltScroll");
        var shadow = new GameObject("shadow", columnGo.Transform);
        var shade = FactoryArt.Draw(shadow, ShadowSprite(), 20, new Color(0.08f, 0.1f, 0.16f, 0.55f));
        // bottom edge sits between the last unlocked line and the next one (y −0.85 above line 1's centre line)
        float height = 2 * (53.33f + 0.85f);
        // as wide as the column (the bands frame it there in a wider window)
        shadow.Transform.LocalScale = new Vector3(2 * SideBands.ColumnHalfWidth, height, 1);
        shadow.Transform.LocalPosition = new Vector3(0, 53.33f, 0);

        var move = columnGo.AddComponent<ScrollMove>();
        move.mainCamera = cam;
        move.mainCameraTr = camGo.Transform;
        move.otherCamera = measure;
        var column = columnGo.AddComponent<BeltScroll>();
        column.engineTr = Resources.LoadTemplate("Prefabs/Engine/engine");
        column.shadowTr = shadow;
        column.touchEffectTr = Resources.LoadTemplate("Prefabs/Effect/touchEffect");
        column.gapH = FactoryLayout.GapH;
        column.scrollMove = move;
        column.screenScale = ColumnScale();
        zoom.move = move;
        SideBands.Create(cam, column.screenScale);
        return column;
    }

    /// <summary>
    /// The column's scale on this screen: the screen class's, but above 1 only on a tablet held upright.
    /// A landscape window shows the portrait column at its phone scale, centred, with the backdrop on
    /// both sides (scaled to the width it would fill the window with two lines).
    /// </summary>
    public static float ColumnScale() => ColumnScale(Screen.Width, Screen.Height);

    public static float ColumnScale(int width, int height)
    {
        if (width > height) return 1;
        float scale = DeviceUtil.getScreenScale(width, height);
        return scale > 1 && DeviceUtil.classify(width, height) != ScreenType.Screen_Pad ? 1 : scale;
    }

    static Sprite? ShadowSprite()
    {
        var tex = Texture2D.Solid("shadow", 4, 4, Color.White);
        return new Sprite(tex, null, null, 4f, "shadow");
    }

    /// <summary>
    /// A game state with <paramref name="lines"/> unlocked lines (and the next one revealed), every track at
    /// <paramref name="trackLevel"/>, then the column; <paramref name="boost"/> "super" or "productivity"
    /// runs that boost's belt speed, productivity and sale factor on every line from the start.
    /// </summary>
    public static BeltScroll BuildPreview(int lines, int trackLevel = 1, string? boost = null)
    {
        lines = Math.Clamp(lines, 1, 40);
        trackLevel = Math.Clamp(trackLevel, 1, 100);
        var (levels, units) = Tables();
        var archive = PreviewArchive(lines, levels);
        foreach (var info in archive.engineDic!.Values)
            if (info.state == 2) { info.earnLv = trackLevel; info.productivityLv = trackLevel; info.beltLv = trackLevel; }
        var column = BuildWith(archive, levels, units);
        if (boost == "super")
        {
            column.setProductivityScale(Config.superAccelerate_productScale, 0);
            column.setSpeedScale(Config.superAccelerate_speedScale, 0, true);
            column.setSellPriceScale(Config.superAccelerate_priceScale, 0, true);
        }
        else if (boost == "productivity")
        {
            column.setProductivityScale(Config.productivityAccelerate_speedScale, 0);
            column.setSellPriceScale(Config.productivityAccelerate_priceScale, 0, true);
        }
        return column;
    }

    /// <summary>A game state from <paramref name="archive"/> (a new player when its loginNum is 0), then the column.</summary>
    public static BeltScroll BuildWith(Archive archive, LevelData? levels = null, UnitData? units = null)
    {
        if (levels == null || units == null) (levels, units) = Tables();
        // Without the table loader (the preview, a column built alone) the panels read their texts from
        // a holder of the packaged tables, in the stored language.
        if (GameDataMgr.getInst() == null) GameDataMgr.Holding(PackagedTexts(), levels, units);
        var stateGo = new GameObject("GameMgr");
        stateGo.SetActive(false); // the preview has no table loader; the state is built here instead
        var gm = stateGo.AddComponent<GameMgr>();
        MenuLayouts.Register();
        var column = BuildColumn();
        GameWiring.Game(gm, column, GuideLayout.Create(), PanelLayout.Celebrations());
        gm.build(archive, levels, units);
        return column;
    }

    /// <summary>An archive of a returning player whose lines 1..<paramref name="lines"/> are unlocked.</summary>
    public static Archive PreviewArchive(int lines, LevelData levels)
    {
        int level = 1;
        foreach (var row in levels.allData)
            if (row.unlockBeltID == lines) { level = row.level; break; }
        var dic = new Dictionary<int, EngineInfo>();
        for (int id = 1; id <= lines; id++) dic[id] = new EngineInfo { id = id, state = 2 };
        if (lines < 40) dic[lines + 1] = new EngineInfo { id = lines + 1, state = 0 };
        var gold = Economy.sellPrice(lines, 1) * 500;
        return new Archive
        {
            level = level,
            gold = gold.ToString(),
            needExp = (levels.getConfigByLv(level)?.getExp() ?? Gold.Zero).ToString(),
            loginNum = 1,
            lastOffLineTime = GameDataUtils.getCurTicks(),
            engineDic = dic,
            buffLst = new List<EventBuffInfo>(),
            guideIndex = 10,
            birthDay = GameDataUtils.getCurDayString(),
            preLoginDay = GameDataUtils.getCurDayString(),
            loginDay = 1,
        };
    }

    /// <summary>The packaged text table, or null (logged: the panels show empty texts).</summary>
    static LanguageData? PackagedTexts()
    {
        try { return TableFile.LoadLanguage(ResPath.TablePath + ResPath.LanguageTable); }
        catch (Exception e)
        {
            Log.Warn(">>>>>>>>>>>>>>>factory preview: no text table: " + e.Message);
            return null;
        }
    }

    /// <summary>The loaded tables, or the packaged ones read now.</summary>
    public static (LevelData levels, UnitData units) Tables()
    {
        var data = GameDataMgr.getInst();
        if (data?.levelData != null && data.unitData != null) return (data.levelData, data.unitData);
        try
        {
            return (TableFile.LoadLevel(ResPath.TablePath + ResPath.LevelTable), TableFile.LoadUnit(ResPath.TablePath + ResPath.UnitTable));
        }
        catch (Exception e)
        {
            Log.Error(">>>>>>>>>>>>>>>factory preview: tables not readable, using a small built-in table: " + e.Message);
            var levels = new LevelData();
            for (int l = 1; l <= 40; l++) levels.allData.Add(new LevelInfo { level = l, exp = 100, unlockBeltID = l });
            return (levels, new UnitData { unitAllData = { "", "K", "M", "B", "T" } });
        }
    }
}
