using Engine;

namespace Vexmoor.Bench;

/// <summary>
/// Colliders and tweens for the engine scene: every object a trigger box (a quarter with a kinematic body, so
/// contacts are found and entered and left as they pass each other), every other object an endless yoyo
/// scale tween, and every fourth a yoyo move on y.
/// </summary>
internal static class EngineSceneExtras
{
    /// <summary>Counts trigger entries and exits, so the benchmark can show that contacts happen.</summary>
    internal sealed class ContactCounter : Component
    {
        public static int Entered, Exited;

        protected override void OnTriggerEnter2D(Collider2D other) => Entered++;
        protected override void OnTriggerExit2D(Collider2D other) => Exited++;
    }

    public static void Attach(GameObject go, int index)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vec2(0.5f, 0.5f);
        box.isTrigger = true;
        if (index % 4 == 0)
        {
            var body = go.AddComponent<Rigidbody2D>();
            body.isKinematic = true;
            go.AddComponent<ContactCounter>();
        }
        if (index % 2 == 0)
            go.transform.TweenScale(1.3f, 0.5f + (index % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        if (index % 4 == 1)
        {
            float y = go.transform.localPosition.Y;
            go.transform.TweenLocalMoveY(y + 1f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
