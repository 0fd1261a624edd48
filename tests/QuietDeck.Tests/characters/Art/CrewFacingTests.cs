using System.Numerics;
using QuietDeck.Characters;
using QuietDeck.Engine.Skeleton;

namespace QuietDeck.Tests.Characters;

[Collection(GameCollection.Name)]
public sealed class CrewFacingTests
{
    /// <summary>
    /// A standing crew member looking each way: the figure stays upright (no turn of the model or its root),
    /// the cone alone turns; looking down shows the visor at the front of the helmet, looking up hides it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0f, -1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.7071f, 0.7071f, 0.2f)] // half away: mostly turned from view
    public void A_standing_crew_member_stays_upright_and_shows_its_look_with_its_face(float x, float y, float visor)
    {
        using var game = new GameHarness(boot: false);
        var root = CrewTemplate.Build(CrewTemplateData.Default);
        var npc = root.GetComponent<TargetNPC>()!;
        game.Frames(1);
        var look = new Vector3(x, y, 0f);
        StateHelpers.Face(npc, look, false);
        game.Frames(2);

        var model = npc.m_SkeletonTransform!;
        var skeleton = model.SceneObject.GetComponent<AnimatedSkeleton>()!.Skeleton!;
        Assert.Equal(0f, model.Rotation);
        Assert.Equal(0f, skeleton.RootBone.Rotation);
        Assert.Equal(ConeVision.ZAngleOf(look), ((ConeVision)npc.m_FieldOfView!).MeshFilter!.Transform.Rotation, 2);
        var slot = skeleton.FindSlot(CrewSkeletonFactory.Slots.Visor)!;
        Assert.InRange(slot.Color.A, visor - 0.2f, visor + 0.2f);
        var face = skeleton.FindBone(CrewSkeletonFactory.Bones.Face)!;
        if (y < 0f) Assert.True(face.X < -0.05f, "the visor comes round to the front");
        if (y == 0f) Assert.Equal(0f, face.X, 3);
    }

    [Fact]
    public void A_dead_crew_member_is_left_to_its_fall()
    {
        using var game = new GameHarness(boot: false);
        var root = CrewTemplate.Build(CrewTemplateData.Default);
        var npc = root.GetComponent<TargetNPC>()!;
        game.Frames(1);
        StateHelpers.Face(npc, new Vector3(0f, 1f, 0f), false);
        npc.OnActorDie(null);
        game.Frames(60);
        var skeleton = npc.m_SkeletonTransform!.SceneObject.GetComponent<AnimatedSkeleton>()!.Skeleton!;
        Assert.True(skeleton.RootBone.Rotation > 45f, "lies down");
        Assert.True(skeleton.FindSlot(CrewSkeletonFactory.Slots.Visor)!.Color.A > 0.9f);
    }
}
