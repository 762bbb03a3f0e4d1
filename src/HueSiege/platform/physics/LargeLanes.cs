using System.Runtime.Intrinsics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// The grid's large slot laid out for walks: its nodes in chain order, and their bounds face by
/// face, four volumes to a <see cref="Block"/>, so that a mover is compared with four of them at
/// once. A floor and the walls round a field sit here, and almost every shot passes them by.
/// </summary>
internal sealed class LargeLanes
{
    public const int WIDTH = 4;

    // Room for a floor and the four walls round a field from the start.
    public StillGrid.Node[] Nodes = new StillGrid.Node[2 * WIDTH];
    public Block[] Blocks = new Block[2];

    /// <summary>Nodes in the slot; lanes past them in the last block meet nothing.</summary>
    public int Count { get; private set; }

    public int BlockCount => (Count + WIDTH - 1) / WIDTH;

    /// <summary>Copies the chain that starts at <paramref name="head"/> from <paramref name="nodes"/>.</summary>
    public void Fill(StillGrid.Node[] nodes, int head)
    {
        int count = 0;
        for (int n = head; n >= 0; n = nodes[n].Next)
        {
            count++;
        }

        int blocks = (count + WIDTH - 1) / WIDTH;
        if (Nodes.Length < blocks * WIDTH)
        {
            Nodes = new StillGrid.Node[blocks * WIDTH];
            Blocks = new Block[blocks];
        }

        Span<float> minX = stackalloc float[WIDTH];
        Span<float> minY = stackalloc float[WIDTH];
        Span<float> minZ = stackalloc float[WIDTH];
        Span<float> maxX = stackalloc float[WIDTH];
        Span<float> maxY = stackalloc float[WIDTH];
        Span<float> maxZ = stackalloc float[WIDTH];
        int k = 0;
        int at = head;
        for (int b = 0; b < blocks; b++)
        {
            for (int lane = 0; lane < WIDTH; lane++, k++)
            {
                if (at >= 0)
                {
                    StillGrid.Node node = nodes[at];
                    at = node.Next;
                    Nodes[k] = node;
                    (minX[lane], minY[lane], minZ[lane]) = (node.Min.X, node.Min.Y, node.Min.Z);
                    (maxX[lane], maxY[lane], maxZ[lane]) = (node.Max.X, node.Max.Y, node.Max.Z);
                }
                else
                {
                    // An empty box: above every finite mover and below it at once.
                    Nodes[k] = default;
                    minX[lane] = minY[lane] = minZ[lane] = float.PositiveInfinity;
                    maxX[lane] = maxY[lane] = maxZ[lane] = float.NegativeInfinity;
                }
            }

            Blocks[b] = new Block
            {
                MinX = Vector128.Create<float>(minX),
                MinY = Vector128.Create<float>(minY),
                MinZ = Vector128.Create<float>(minZ),
                MaxX = Vector128.Create<float>(maxX),
                MaxY = Vector128.Create<float>(maxY),
                MaxZ = Vector128.Create<float>(maxZ),
            };
        }

        Count = count;
    }

    /// <summary>One face coordinate of four volumes in each vector.</summary>
    internal struct Block
    {
        public Vector128<float> MinX;
        public Vector128<float> MinY;
        public Vector128<float> MinZ;
        public Vector128<float> MaxX;
        public Vector128<float> MaxY;
        public Vector128<float> MaxZ;
    }
}
