/*
 * Checks which meshes RenderModule queues for upload, by creating boxes and then emptying the
 * queue. Nothing is queued unless UploadsTaken is set, so a test that expects uploads sets it
 * before it creates a renderer.
 */
using System.Numerics;

namespace Roamtown.Platform.Rendering.Tests;

public class UploadQueueTests
{
    private static List<Mesh> Drain(RenderModule m)
    {
        var taken = new List<Mesh>();
        while (m.TryTakeUpload(out var mesh)) taken.Add(mesh);
        return taken;
    }

    [Fact]
    public void Meshes_are_queued_for_upload_when_their_renderer_appears_and_a_zone_can_queue_its_hidden_ones_ahead()
    {
        using var host = new EngineTestHost();
        var module = Engine.Current.GetOrAddModule<RenderModule>();
        module.UploadsTaken = true;
        var loose = Scene.Box("loose", Vector3.Zero);
        // A static box is not queued when it appears, so only the loose mesh comes out.
        Scene.Box("merged piece", Vector3.One, isStatic: true);
        Assert.Equal([loose.Mesh!], Drain(module));

        var zone = new SceneObject("zone");
        // Switched off before the child is added, so the hidden box never appears and only
        // QueueUploads can queue it.
        zone.SetActive(false);
        var hidden = Scene.Box("hidden", Vector3.Zero, parent: zone.Transform);
        Assert.Empty(Drain(module));
        module.QueueUploads(zone);
        Assert.Equal([hidden.Mesh!], Drain(module));
    }

    [Fact]
    public void Without_a_backend_taking_uploads_nothing_is_queued()
    {
        using var host = new EngineTestHost();
        var module = Engine.Current.GetOrAddModule<RenderModule>();
        Scene.Box("box", Vector3.Zero);
        // Neither the appearing renderer nor the explicit request queues anything here.
        module.QueueUploads(SceneObject.Find("box")!);
        Assert.Equal(0, module.PendingUploads);
    }
}
