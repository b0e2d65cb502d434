using Vellmoor.Engine.Audio;
using Vellmoor.Engine.Core;

namespace Vellmoor.Game.Population;

/// <summary>
/// Reusable one-shot sound players made from a template player (gunfire): a finished player goes back to the free
/// queue, checked at most once a frame; a new copy is made only when none is free. Main thread only.
/// </summary>
public sealed class AudioSourcePool
{
    private readonly AudioSource template;
    private readonly Queue<AudioSource> audioSources = new();
    private readonly LinkedList<AudioSource> inUse = new();
    private readonly Queue<LinkedListNode<AudioSource>> nodePool = new();
    private long lastCheckFrame = -1;

    public AudioSourcePool(AudioSource template)
    {
        this.template = template;
    }

    public int FreeCount => audioSources.Count;

    public int InUseCount => inUse.Count;

    /// <summary>Players made so far besides the template.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>A sound player for the caller to set up and start.</summary>
    public AudioSource GetAudioSource()
    {
        var app = template.App;
        var frame = app.Time.FrameCount;
        if (frame != lastCheckFrame)
        {
            lastCheckFrame = frame;
            var node = inUse.First;
            while (node is not null)
            {
                var next = node.Next;
                if (!node.Value.IsAlive)
                {
                    inUse.Remove(node);
                    nodePool.Enqueue(node);
                }
                else if (!node.Value.IsPlaying)
                {
                    inUse.Remove(node);
                    audioSources.Enqueue(node.Value);
                    nodePool.Enqueue(node);
                }
                node = next;
            }
        }
        AudioSource? source = null;
        while (audioSources.Count > 0 && source is null)
        {
            var candidate = audioSources.Dequeue();
            if (candidate.IsAlive)
            {
                source = candidate;
            }
        }
        if (source is null)
        {
            var copy = app.Instantiate(template.SceneObject, template.Transform.Position, System.Numerics.Quaternion.Identity, template.Transform.Parent);
            source = copy.GetComponent<AudioSource>()!;
            CreatedCount++;
        }
        if (nodePool.Count > 0)
        {
            var node = nodePool.Dequeue();
            node.Value = source;
            inUse.AddLast(node);
        }
        else
        {
            inUse.AddLast(source);
        }
        return source;
    }
}
