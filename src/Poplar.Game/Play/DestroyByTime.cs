using Poplar.Engine.Scene;

namespace Poplar.Game.Play;

/// <summary>
/// Removes its object after a time: destroys it <see cref="destroyTime"/> seconds after it first
/// becomes active, or, with <see cref="hideObject"/>, deactivates it once that much physics time has passed.
/// </summary>
public sealed class DestroyByTime : Component
{
    public bool hideObject;
    public float destroyTime;
    public float elapsedTime;

    public void SetTime(float time) => destroyTime = time;

    protected override void Start()
    {
        if (!hideObject) Destroy(SceneObject, destroyTime);
    }

    protected override void FixedUpdate()
    {
        if (!hideObject) return;
        elapsedTime += Time.FixedDeltaTime;
        if (elapsedTime >= destroyTime)
        {
            SceneObject.SetActive(false);
            elapsedTime = 0;
        }
    }
}
