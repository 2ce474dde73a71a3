/*
 * Checks the camp's equipment choices against a small equipment table and a save kept on disk, in
 * a headless game. The test loads the table through the game's own routine, puts one valid and one
 * stale entry in the save, then steps a slot forwards and backwards. The table and the save
 * manager must be ready before the wardrobe loads, as it is handed neither.
 */
using Engine.Core;
using Engine.Diagnostics;
using Game.Tests.Framework;
using Game.Tests.Framework.Tables;
using GameFramwork;
using HotScripts.Save;
using HotScripts.Screens;

namespace Game.Tests.Screens;

/// <summary>The camp's equipment: each slot steps through the table's rows of that slot and nothing, kept in the save.</summary>
[Collection("GameStatics")]
public sealed class CampWardrobeTests : HostedTest
{
    [Fact]
    public void ASlotStepsThroughItsRowsAndNothingAndASavedRowTheTableLostIsDropped()
    {
        using var content = new TableContent();
        // Sid 7 stands before 3, so the order 3, 7 expected below cannot come from the table's own
        // row order.
        content.Table("Equipment", """
            [ { "Sid": 7, "Type": "Weapon", "NameNew": "铁剑" }, { "Sid": 3, "Type": "Weapon", "NameNew": "木剑" },
              { "Sid": 9, "Type": "Headwear", "NameNew": "草帽" } ]
            """);
        Host.World.Content.ConfigurePackaged(content.Build());
        var loader = new SceneObject("loader");
        TableContent.RunUntilEnded(Host, loader.AddComponent<ILLoader>().StartRoutine(SampleFactory.InitJson()));
        var save = new SaveManager();
        save.Initialize();
        save.Record.Equipment["Headwear"] = 9;
        // No row has sid 44, so loading has to drop this entry and leave Headwear 9 alone.
        save.Record.Equipment["Necklace"] = 44;

        var wardrobe = new CampWardrobe();
        wardrobe.Load();
        Assert.Equal(9, wardrobe.Worn(EquipmentTypeEnum.Headwear)!.Sid);
        Assert.Null(wardrobe.Worn(EquipmentTypeEnum.Necklace));
        Assert.False(save.Record.Equipment.ContainsKey("Necklace"));
        Assert.Contains(Messages(LogSeverity.Warning), m => m.Contains("Necklace 44"));

        // Nothing, then the rows by sid, then nothing again; backwards from nothing to the last row.
        var seen = new List<int?>();
        for (int i = 0; i < 3; i++)
        {
            wardrobe.Cycle(EquipmentTypeEnum.Weapon, +1);
            seen.Add(wardrobe.Worn(EquipmentTypeEnum.Weapon)?.Sid);
        }
        Assert.Equal([3, 7, null], seen);
        wardrobe.Cycle(EquipmentTypeEnum.Weapon, -1);
        Assert.Equal(7, wardrobe.Worn(EquipmentTypeEnum.Weapon)!.Sid);
        // A new store reads the directory again, which shows that the last step reached the disk
        // and not only the record in memory.
        Assert.Equal(7, new SaveStore(Host.World.App!.PersistentDirectory).Load(out _).Equipment["Weapon"]);
        Assert.Empty(Messages(LogSeverity.Error));
    }
}
