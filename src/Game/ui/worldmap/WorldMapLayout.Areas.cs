using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

// The areas of the map with a behaviour of their own: the castle's island with its points and the
// zone event's island, whose point and art the running event gives.
public static partial class WorldMapLayout
{
    /// <summary>The castle's and the event's islands are larger than a zone's, alone on their sea.</summary>
    public const float SpecialIslandScale = 1.5f;

    private static WorldMapArea AddArea(SceneObject areaObj)
    {
        if (areaObj.Name == ConstantData.WorldMapAreas.CastleArea.Name) return areaObj.AddComponent<CastleWorldMapArea>();
        if (areaObj.Name == ConstantData.WorldMapAreas.GmEventArea.Name) return areaObj.AddComponent<ZoneGMEventWorldMapArea>();
        return areaObj.AddComponent<WorldMapArea>();
    }

    private static void BuildAreaParts(WorldMapArea area)
    {
        int width = (int)(ZoneWidth * SpecialIslandScale), height = (int)(ZoneHeight * SpecialIslandScale);
        switch (area)
        {
            case CastleWorldMapArea castle:
                AddArt(castle.SceneObject, LandObjectName, WorldMapArtGenerator.IslandOf(castle.AreaName), width, height, 1);
                castle.pointRoot = castle.SceneObject.AddChild("Points").Transform;
                AddAreaTitle(castle.SceneObject, CastlePointPopUp.Keys.Title, height);
                break;
            case ZoneGMEventWorldMapArea zoneEvent:
                zoneEvent._land = AddArt(zoneEvent.SceneObject, LandObjectName, WorldMapArtGenerator.IslandOf(zoneEvent.AreaName), width, height, 1);
                AddAreaTitle(zoneEvent.SceneObject, ZoneEventWindowController.Keys.Title, height);
                break;
        }
    }

    // The area's name under its island.
    private static void AddAreaTitle(SceneObject area, string key, int islandHeight)
    {
        UILabel title = ScreenWidgets.AddLocalizedLabel(area, ZoneNameObjectName, key, ZoneNameSize, ZoneNameColor, 4, 0, -islandHeight / 2f - 26f);
        title.Overflow = LabelOverflow.ShrinkContent;
        title.SetDimensions(ZoneWidth, ZoneNameSize + 10);
        ZoneNamePlate.Add(title);
    }
}
