namespace Racing.Engine.Desktop;

/// <summary>Counts of the last drawn frame.</summary>
public struct RenderStats
{
    public int Triangles;
    public int ShadowTriangles;
    public int DrawCalls;
    public int Visible;
    public int Culled;
    public int Cameras;
    public int Lights;
}
