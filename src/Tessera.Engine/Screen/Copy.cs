namespace Tessera.Engine;

/// <summary>Gives its object the size of <see cref="source"/>, every frame (in LateUpdate).</summary>
public sealed class CopySize : Component
{
    public GameObject? source;

    protected override void LateUpdate()
    {
        if (source is not null)
        {
            gameObject.size = source.size;
        }
    }
}

/// <summary>Gives its object's Text the string of <see cref="source"/>, every frame (a shadow under a label).</summary>
public sealed class CopyText : Component
{
    public Text? source;

    protected override void LateUpdate()
    {
        if (source is not null && GetComponent<Text>() is { } target)
        {
            target.text = source.text;
        }
    }
}

/// <summary>Gives its object's Image the sprite and colour of <see cref="source"/>, every frame.</summary>
public sealed class CopyImage : Component
{
    public Image? source;

    protected override void LateUpdate()
    {
        if (source is not null && GetComponent<Image>() is { } target)
        {
            target.sprite = source.sprite;
            target.color = source.color;
        }
    }
}
