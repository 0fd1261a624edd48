/*
 * Checks how skins are merged and how a skeleton's slots find their attachments. Skins from the
 * shared fixture are copied into a new Skin with AddSkin, and SetSkin then resolves each slot
 * against it, falling back to the default attachments.
 */
using QuietDeck.Engine.Skeleton;
using Rig = QuietDeck.Engine.Skeleton.Skeleton;

namespace QuietDeck.Engine.Tests.Skeletal;

public class SkinTests
{
    /// <summary>
    /// Order decides per slot: "crown" fills body and hat, so a later "cap" replaces only the hat
    /// and "body-royal" stays. "cap" alone leaves the body to its default.
    /// </summary>
    [Theory]
    [InlineData(new[] { "red", "cap" }, "body-red", "hat-cap")]
    [InlineData(new[] { "cap", "crown" }, "body-royal", "hat-crown")]
    [InlineData(new[] { "crown", "cap" }, "body-royal", "hat-cap")]
    [InlineData(new[] { "crown", "red", "cap" }, "body-red", "hat-cap")]
    [InlineData(new[] { "cap" }, "body-default", "hat-cap")]
    [InlineData(new[] { "no-such-skin", "cap", "also-missing" }, "body-default", "hat-cap")]
    public void Later_skins_win_per_slot_and_missing_ones_add_nothing(string[] names, string body, string hat)
    {
        var data = SkeletonFixture.Create();
        var combined = new Skin("cached-skin");
        foreach (var n in names) combined.AddSkin(data, n);
        var skeleton = new Rig(data);
        skeleton.SetSkin(combined);
        Assert.Equal(body, skeleton.Slots[0].Attachment?.Name);
        Assert.Equal(hat, skeleton.Slots[1].Attachment?.Name);
    }

    [Fact]
    public void A_missing_skin_changes_nothing_and_the_sources_stay_untouched()
    {
        var data = SkeletonFixture.Create();
        var combined = new Skin("cached-skin");
        Assert.False(combined.AddSkin(data, "nope"));
        combined.AddSkin((Skin?)null);
        Assert.Equal(0, combined.Count);

        combined.AddSkin(data, "cap");
        combined.AddSkin(data, "crown");
        // Crown replaced the hat in the combined skin; the source skin must still hold its own.
        Assert.Equal("hat-cap", data.FindSkin("cap")!.GetAttachment(1, "hat")!.Name);

        var skeleton = new Rig(data);
        skeleton.SetSkin(combined);
        Assert.False(skeleton.SetSkin("nope"));
        // A failed lookup by name keeps the skin already worn.
        Assert.Same(combined, skeleton.Skin);
        Assert.Null(data.FindSkin("nope"));
    }

    [Fact]
    public void Without_a_skin_only_the_default_attachments_show()
    {
        var skeleton = new Rig(SkeletonFixture.Create());
        Assert.Equal("body-default", skeleton.Slots[0].Attachment?.Name);
        // The hat slot names an attachment that has no default, while the weapon slot names none;
        // both end up empty.
        Assert.Null(skeleton.Slots[1].Attachment);
        Assert.Null(skeleton.Slots[2].Attachment);
    }
}
