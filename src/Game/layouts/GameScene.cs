using Beltworks.Engine;
using Game.Core;
using Game.Platform;

namespace Game.Layouts;

/// <summary>
/// The composition root of the scene "game": every part of the scene is made, connected and started here,
/// in this order and nowhere else. (1) The templates the parts copy. (2) The parts: the game state first,
/// inactive, because its Awake builds it from the archive and raises the start-up events; the column with
/// its cameras; the main screen (inactive too); the tutorial pointer. (3) The wiring between the rooms
/// (<see cref="GameWiring"/>, <see cref="OptionsWiring"/>). (4) The start: the state builds itself, then
/// the main screen starts (language, offline earnings), then the sound.
/// </summary>
public static class GameScene
{
    public static void Build()
    {
        MenuLayouts.Register(); // the column registers its own (FactoryLayout) as it is built

        var stateGo = new GameObject("GameMgr");
        stateGo.SetActive(false);
        var gm = stateGo.AddComponent<GameMgr>();
        var column = FactoryScene.BuildColumn();
        ColumnBackdrop.Build(column);
        var screen = MainScreenLayout.Build();
        var guide = GuideLayout.Create();

        GameWiring.Game(gm, column, guide, screen.ui.createNewBeltEffect);
        var clearance = GameWiring.TopBar(screen, column);
        OptionsWiring.Game(gm, column);
        var keys = OptionsWiring.KeyPlay(column, () => clearance.canvas is { } c ? MainScreenLayout.HudHeight * c.ScaleFactor : 0);
        GameWiring.MainScreen(gm, column, screen);
        if (column.scrollMove?.mainCamera is { } camera) EventLayout.AddSuperAccelerateLook(camera);
        GameWiring.Events(gm, screen.events, screen.daily, column);
        var renovation = RenovationLayout.Build(screen);
        // the band under the corner buttons: the column's lowest view ends above it, the focus keeps clear of it
        if (column.scrollMove?.mainCamera?.GetComponent<ColumnZoom>() is { } zoom)
            zoom.bottomCover = () => clearance.canvas is { } c ? renovation.coveredHeight * c.ScaleFactor : 0;
        keys.coveredBottom = () => clearance.canvas is { } c ? renovation.coveredHeight * c.ScaleFactor : 0;

        stateGo.SetActive(true);
        screen.ui.GameObject.SetActive(true);
        screen.events.GameObject.SetActive(true);
        screen.daily.GameObject.SetActive(true);
        MusicControl.Create();
    }
}
