using System.Numerics;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Engine.Tests.Skeletal;

/// <summary>A two-bone figure: a body slot and a hat slot, a few skins and animations with events.</summary>
static class SkeletonFixture
{
    public static SkeletonData Create()
    {
        var d = new SkeletonData("fixture");
        d.AddBone("root", null);
        d.AddBone("arm", "root", 1f, 0f);
        d.AddSlot("body", "root", "body");
        d.AddSlot("hat", "arm", "hat");
        d.AddSlot("weapon", "arm", null);

        d.SetDefaultAttachment("body", "body", Box("body-default"));
        var red = d.AddSkin("red");
        red.SetAttachment(0, "body", Box("body-red"));
        var cap = d.AddSkin("cap");
        cap.SetAttachment(1, "hat", Box("hat-cap"));
        var crown = d.AddSkin("crown");
        crown.SetAttachment(1, "hat", Box("hat-crown"));
        crown.SetAttachment(0, "body", Box("body-royal"));

        var swing = d.AddAnimation("swing"); // one second, not meant to loop
        swing.Rotate("arm").Key(0f, 0f).Key(1f, 90f);
        swing.AddEvent(0.5f, "hit");

        var step = d.AddAnimation("step"); // a 1 s loop with an event in its middle
        step.Duration = 1f;
        step.Translate("arm").Key(0f, 0f, 0f).Key(0.5f, 0f, 1f).Key(1f, 0f, 0f);
        step.AddEvent(0.5f, "footstep");

        var stab = d.AddAnimation("stab");
        stab.Duration = 0.4f;
        stab.SlotAttachment("weapon").Key(0f, "weapon").Key(0.3f, null);
        stab.AddEvent(0.1f, "poke");
        return d;
    }

    public static ShapeAttachment Box(string name)
        => new ShapeAttachment(name, Color.Black, 0.05f).RoundedRect(Vector2.Zero, new Vector2(1f, 1f), 0.2f, Color.White);
}
