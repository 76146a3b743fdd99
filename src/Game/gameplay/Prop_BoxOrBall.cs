using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>A loose box or ball that goes away when it reaches the death surface.</summary>
public sealed class Prop_BoxOrBall : Component
{
    protected override void OnContactEnter(Contact contact)
    {
        if (contact.OtherTag == CollisionName.dead_Panel) GameObject.Destroy(GameObject);
    }
}
