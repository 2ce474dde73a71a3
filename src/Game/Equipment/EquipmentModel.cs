using System.Globalization;

namespace GameFramwork;

/// <summary>
/// Models, names and icons of an equipment by level: the highest stage whose level the equipment has reached
/// applies. The lists are ';'-separated and of equal length; a model entry may name a left and a right part
/// separated by '/'.
/// </summary>
public class EquipmentModel : JsonBase
{
    public string Levels = "";
    public string Names = "";
    public string Icons = "";
    public string Models = "";
    public string GirlModels = "";

    /// <summary>(level, [model, girl model]), highest level first.</summary>
    public List<(int Level, string[] Models)> m_EquipmentModelInfo = new();

    /// <summary>level → [name, icon].</summary>
    public Dictionary<int, string[]> m_EquipmentOtherInfo = new();

    public override void CloneInit()
    {
        m_EquipmentModelInfo = new List<(int, string[])>();
        m_EquipmentOtherInfo = new Dictionary<int, string[]>();
        if (string.IsNullOrEmpty(Levels)) return;
        var levels = Levels.Split(';');
        var names = Names.Split(';');
        var icons = Icons.Split(';');
        var models = string.IsNullOrEmpty(Models) ? new string[levels.Length] : Models.Split(';');
        var girlModels = string.IsNullOrEmpty(GirlModels) ? new string[levels.Length] : GirlModels.Split(';');
        if (names.Length != levels.Length || icons.Length != levels.Length || models.Length != levels.Length
            || girlModels.Length != levels.Length)
        {
            LogMgr.LogError("equipmentModel配表错误！信息数量不一致");
            return;
        }
        var parsed = new int[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            if (!int.TryParse(levels[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out parsed[i]))
            {
                // A level that is no number would otherwise count as level 0 and serve every equipment.
                LogMgr.LogError($"equipmentModel配表错误！{Sid}: \"{levels[i]}\" is not a level");
                return;
            }
        }
        for (int i = 0; i < levels.Length; i++)
        {
            m_EquipmentModelInfo.Add((parsed[i], new[] { models[i] ?? "", girlModels[i] ?? "" }));
            m_EquipmentOtherInfo[parsed[i]] = new[] { names[i], icons[i] };
        }
        // Stable, so of two entries of one level the first listed is found first.
        m_EquipmentModelInfo = m_EquipmentModelInfo.OrderByDescending(static e => e.Level).ToList();
    }

    public void SetInitIconAndName(Equipment equipment)
    {
        foreach (var (level, _) in m_EquipmentModelInfo)
        {
            if (level > equipment.Level) continue;
            SetNameAndIcon(equipment, level);
            return;
        }
    }

    /// <summary>
    /// The pooled models of the equipment's stage: [left, right] for a bracelet, [model, null] otherwise; null for
    /// no equipment or when no stage qualifies.
    /// </summary>
    public Returnable?[]? GetModel(Equipment? equipment, bool isGirl)
    {
        if (equipment is null) return null;
        foreach (var (level, models) in m_EquipmentModelInfo)
        {
            if (level > equipment.Level) continue;
            var parts = (isGirl ? models[1] : models[0]).Split('/');
            var result = new Returnable?[2];
            result[0] = Take(parts[0]);
            if (equipment.Type == EquipmentTypeEnum.Bracelet && parts.Length > 1) result[1] = Take(parts[1]);
            SetNameAndIcon(equipment, level);
            return result;
        }
        LogMgr.LogError("equipModel表有空数据项！");
        return null;
    }

    private void SetNameAndIcon(Equipment equipment, int level)
    {
        if (!m_EquipmentOtherInfo.TryGetValue(level, out var info)) return;
        equipment.m_Name = info[0];
        equipment.m_Icon = info[1];
    }

    private static Returnable? Take(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var obj = ResLoader.Get(name);
        if (obj != null && !obj.SceneObject.ActiveSelf) obj.SceneObject.SetActive(true);
        return obj;
    }
}
