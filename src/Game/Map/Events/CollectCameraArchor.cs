using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The scene of a collecting player event: where the party gathers, the camera's spots for entering and leaving
/// the event, and the fruit the player taps. Parts left unset are found by name ("CameraTarget0", "CameraTarget1",
/// "Fruit0", ...); each fruit gets its <see cref="PlayerFruitGroup"/>, numbered in that order.
/// </summary>
public class CollectCameraArchor : Component
{
    public TBOrbitAdapter[] CameraTarget = Array.Empty<TBOrbitAdapter>();
    public PlayerEventAdapter? m_EnterButton;
    public SceneObject[] Fruit = Array.Empty<SceneObject>();

    protected override void OnCreate()
    {
        if (CameraTarget.Length == 0)
        {
            var targets = new List<TBOrbitAdapter>();
            for (int i = 0; PlayerEventProp.Part(this, "CameraTarget" + i) is { } t; i++)
                targets.Add(PlayerEventProp.CameraTarget(t.SceneObject, Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f)));
            CameraTarget = targets.ToArray();
        }
        if (Fruit.Length == 0)
        {
            var fruit = new List<SceneObject>();
            for (int i = 0; PlayerEventProp.Part(this, "Fruit" + i) is { } t; i++) fruit.Add(t.SceneObject);
            Fruit = fruit.ToArray();
        }
        m_EnterButton = PlayerEventProp.CreateButton(this, AIStateTypeEnum.PlayerCollect, Transform, ResetFruit);
        for (int i = 0; i < Fruit.Length; i++)
        {
            var fruit = Fruit[i];
            if (fruit == null) continue;
            fruit.SetActive(true);
            var group = fruit.GetComponent<PlayerFruitGroup>() ?? fruit.AddComponent<PlayerFruitGroup>();
            group.CreatIndex = i;
        }
    }

    /// <summary>The fruit of this tile, in the order of <see cref="Fruit"/>.</summary>
    public IEnumerable<PlayerFruitGroup> Fruits()
    {
        foreach (var fruit in Fruit)
            if (fruit != null && fruit.GetComponent<PlayerFruitGroup>() is { } group) yield return group;
    }

    /// <summary>Every fruit hanging again when the tile object goes back to its pool.</summary>
    private void ResetFruit()
    {
        foreach (var group in Fruits()) group.ResetFruit();
    }

    /// <summary>The camera's spot for entering (<see cref="CollectCameraArchorState.EnterEvent"/>) or leaving the event; none otherwise.</summary>
    public TBOrbitAdapter? GetCollectCamInfo(CollectCameraArchorState state) => state switch
    {
        CollectCameraArchorState.EnterEvent when CameraTarget.Length > 0 => CameraTarget[0],
        CollectCameraArchorState.ExitEvent when CameraTarget.Length > 1 => CameraTarget[1],
        _ => null,
    };
}
