using GameFramwork;
using HotScripts.Save;

namespace HotScripts.Screens;

/// <summary>
/// The party's equipment as the camp changes it: per slot, the worn row of the table "Equipment" (or nothing),
/// kept in the save by slot name. A change is put on the boy and the girl through
/// <c>AttackerBehaviour.SetEquipModel(Equipment, EquipmentTypeEnum)</c> and saved. A worn sid the table no longer
/// has is dropped, logged.
/// </summary>
public sealed class CampWardrobe
{
    public static readonly EquipmentTypeEnum[] Slots =
    [
        EquipmentTypeEnum.Weapon, EquipmentTypeEnum.Headwear, EquipmentTypeEnum.UpperBody,
        EquipmentTypeEnum.LowerBody, EquipmentTypeEnum.Necklace, EquipmentTypeEnum.Bracelet,
    ];

    private readonly Dictionary<EquipmentTypeEnum, Equipment?> m_Worn = new();

    private static SaveRecord? Record => SaveManager.Current?.Record;

    /// <summary>The rows of the table "Equipment" that go in <paramref name="slot"/>, by sid.</summary>
    public static List<Equipment> Choices(EquipmentTypeEnum slot)
    {
        var rows = new List<Equipment>();
        if (SampleHelper.GetSampleContext<Equipment>() is { } table)
            foreach (var row in table)
                if (row is Equipment e && e.Type == slot) rows.Add(e);
        rows.Sort((a, b) => a.Sid.CompareTo(b.Sid));
        return rows;
    }

    /// <summary>Reads what the save says is worn.</summary>
    public void Load()
    {
        m_Worn.Clear();
        if (Record is not { } record) return;
        foreach (var slot in Slots)
        {
            if (!record.Equipment.TryGetValue(slot.ToString(), out int sid) || sid == 0) continue;
            var row = Choices(slot).Find(e => e.Sid == sid);
            if (row is null)
            {
                LogMgr.LogWarning($"CampWardrobe: the saved {slot} {sid} is not in the table \"Equipment\"; the slot is emptied");
                record.Equipment.Remove(slot.ToString());
                continue;
            }
            m_Worn[slot] = row;
        }
    }

    public Equipment? Worn(EquipmentTypeEnum slot) => m_Worn.GetValueOrDefault(slot);

    /// <summary>Wears the next (or previous) choice of the slot, nothing being one of them; puts it on and saves.</summary>
    public void Cycle(EquipmentTypeEnum slot, int step)
    {
        var choices = Choices(slot);
        int count = choices.Count + 1; // position 0 is "nothing"
        int at = Worn(slot) is { } worn ? choices.FindIndex(e => e.Sid == worn.Sid) + 1 : 0;
        at = ((at + step) % count + count) % count;
        var next = at == 0 ? null : choices[at - 1];
        m_Worn[slot] = next;
        if (Record is { } record)
        {
            if (next is null) record.Equipment.Remove(slot.ToString());
            else record.Equipment[slot.ToString()] = next.Sid;
        }
        PutOn(next, slot);
        SaveManager.Current?.SaveNow("equipment");
    }

    /// <summary>Puts every worn piece on the party (once it is spawned); empty slots are left as the characters come.</summary>
    public void PutOnAll()
    {
        foreach (var slot in Slots)
            if (Worn(slot) is { } worn) PutOn(worn, slot);
    }

    private static void PutOn(Equipment? equipment, EquipmentTypeEnum slot)
    {
        foreach (var member in new AttackerBehaviour?[] { PlayerBehaviour.BattlePlayer, GirlBehaviour.BattlePlayer })
        {
            if (member == null) continue;
            try
            {
                member.SetEquipModel(equipment, slot);
            }
            catch (Exception e)
            {
                // A broken garment must not end the camp: the choice stays saved.
                LogMgr.LogException(e);
            }
        }
    }

    /// <summary>The shown name of a row: its localised name ("Equip_{sid}") when there is one, else the table's.</summary>
    public static object NameOf(Equipment row)
    {
        string key = "Equip_" + row.Sid;
        return Engine.UI.Localization.Exists(key) ? new TextKey(key) : (row.NameNew.Length > 0 ? row.NameNew : "#" + row.Sid);
    }
}
