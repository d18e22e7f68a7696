using Engine;

namespace Game;

// Temporary: where agents find the player until the real camera is merged. Removed then.
public sealed class CameraControl : Behaviour
{
    public GameObject? playerObj;
    public GameObject? weaponObj;
}
