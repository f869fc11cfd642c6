namespace Starwake.Engine.Rendering;

/// <summary>A world-space component that adds its items to the frame's draw list.</summary>
internal interface IDrawSource
{
    /// <summary>Slot in the render service's registry; −1 when not registered.</summary>
    int DrawSlot { get; set; }

    /// <summary>Adds this source's visible items, culled with <see cref="RenderService.InView"/>.</summary>
    void Gather(RenderService renderer, DrawList list);
}
