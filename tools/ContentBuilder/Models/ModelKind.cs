namespace ContentBuilder.Models;

/// <summary>What a generated model is, which decides its budget and what is checked of it.</summary>
public enum ModelKind
{
    /// <summary>A skinned body on its skeleton: the boy, the girl, the pet, monsters.</summary>
    Character,

    /// <summary>A skinned garment bound to a character's bones (upper and lower body).</summary>
    Garment,

    /// <summary>A rigid wearable parented to one bone (headwear, necklace, wrist guards).</summary>
    Accessory,

    /// <summary>Weapons and event tools, held at a weapon mount.</summary>
    Weapon,

    /// <summary>Everything else placed in the world: event props, projectiles, loot, markers.</summary>
    Prop,

    /// <summary>A map tile or a multi-tile ornament.</summary>
    Tile,
}
