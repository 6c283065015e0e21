using System.Numerics;
using Racing.Engine;
using Racing.Engine.Rendering;
using Racing.Engine.UI;
using Racing.Game.Cameras;

namespace Racing.Content.Scenes;

public static partial class GarageScene
{
    /// <summary>
    /// Where the garage's groups go on the canvas it is fitted to: under a top bar that shrinks on a narrow canvas,
    /// the car card takes the height that is left. On a canvas too low for the card above the bottom row, the row
    /// closes up and goes beside the card, under the car, where that leaves both larger.
    /// </summary>
    internal sealed class GarageLayout
    {
        /// <summary>The bottom row as spread under the car (◀ 喷漆 选择 ▶), and closed up beside the card.</summary>
        public const float RowWidth = 1250f;
        const float CloseRowWidth = 1040f;
        static readonly float[] Spread = [-560, -250, 150, 560], Close = [-455, -220, 160, 455];

        const float CardWidth = 580f, CardHeight = 780f, CardRoomX = 0.45f;
        /// <summary>What the stacked row takes from the bottom: its margin 50, its height 120 and 10 above.</summary>
        const float RowBand = 180f;
        const float RowRoomX = 0.97f, Margin = 20f, CardFoot = 24f;
        /// <summary>The set-up card's room: most of the width, nearly all the height under the bar.</summary>
        public const float SetupRoomX = 0.6f, SetupRoomY = 0.98f;
        /// <summary>The card's stat bars end this far down it; the paint panel, 300 high 30 off the bottom, stays under them.</summary>
        const float CardBarsEnd = 502f, PaintHeight = 300f, PaintFoot = 30f, PaintRoomX = 0.97f;

        readonly UiRect _title, _cardRoom, _rowRoom, _row, _setupRoom, _paint;
        readonly UiRect[] _rowButtons;
        Vector2 _arranged; // the canvas last arranged for: the canvas is fitted every layout, resized seldom
        readonly VehicleCamera _camera;
        readonly float _framingDistance, _framingShift, _tanHalfFov;

        public GarageLayout(GameObject canvas, VehicleCamera camera)
        {
            _camera = camera;
            (_framingDistance, _framingShift) = (camera.framingDistance, camera.framingShift);
            _tanHalfFov = MathF.Tan((camera.GetComponent<Camera>()?.FieldOfView ?? 40f) * MathUtil.Deg2Rad / 2);
            var t = canvas.Transform;
            _title = Rect(t.Find("TopBar")?.Find("Title"));
            _cardRoom = Rect(t.FindDeep("CarCardRoom"));
            _rowRoom = Rect(t.FindDeep("BottomRowRoom"));
            _row = Rect(t.FindDeep("BottomRow"));
            _setupRoom = Rect(t.FindDeep("SetupRoom"));
            _paint = Rect(t.Find("CustomozationPanel"));
            _rowButtons = [Rect(_row.Transform.Find("PreviousCar")), Rect(_row.Transform.Find("ChangeColor")),
                Rect(_row.Transform.Find("SelectOrBuy")), Rect(_row.Transform.Find("NextCar"))];
        }

        static UiRect Rect(Transform? t) => t?.GameObject.GetComponent<UiRect>() ?? throw new InvalidOperationException("garage layout: a group is missing");

        public void Arrange(Vector2 canvas)
        {
            if (canvas == _arranged) return;
            _arranged = canvas;
            float w = canvas.X, h = canvas.Y;
            PlaceTitle(_title, w);
            float top = BarBottom * BarScale(w);

            // stacked: the card between the bar and the row, the row across the middle, the two alike in size
            float rowUnder = MathF.Min(MathF.Min(1f, (h - top) / (CardHeight + RowBand)), RowRoomX * w / RowWidth);
            float cardOver = CardScale(w, h - top - RowBand * rowUnder);
            // beside: the card down to the foot of the screen, the closed-up row right of it
            float cardTall = CardScale(w, h - top - CardFoot);
            float rowLeft = (40 + CardWidth) * cardTall + Margin;
            float rowBeside = MathF.Min(1f, (w - rowLeft - Margin) / CloseRowWidth);
            bool beside = MathF.Min(cardTall, rowBeside) > MathF.Min(cardOver, rowUnder) + 0.01f;

            float card, cardTop;
            if (beside)
            {
                Inset(_cardRoom, top, CardFoot, 0, 0);
                Inset(_rowRoom, 0, 0, rowLeft, Margin);
                (card, cardTop) = (cardTall, top);
            }
            else
            {
                Inset(_cardRoom, top, RowBand * rowUnder, 0, 0);
                Inset(_rowRoom, 0, 0, 0, 0);
                (card, cardTop) = (cardOver, (top + h - RowBand * rowUnder - CardHeight * cardOver) / 2);
            }
            _row.Size = new Vector2(beside ? CloseRowWidth : RowWidth, _row.Size.Y);
            // stacked, the row keeps to its band under the card
            float rowHigh = beside || rowUnder >= 1f ? 0f : _row.Size.Y * rowUnder / h;
            _row.Room = new Vector2(beside ? 1f : RowRoomX, rowHigh);
            var xs = beside ? Close : Spread;
            for (int i = 0; i < xs.Length; i++) _rowButtons[i].Offset = new Vector2(xs[i], _rowButtons[i].Offset.Y);
            Inset(_setupRoom, top, 0, 0, 0);
            FrameBesideSetup(w, h, top);

            // The paint panel covers the card's foot (the price) but stops short of its bars; beside the card it
            // keeps over the closed-up row, as far as the screen's edge lets it.
            float barsEnd = cardTop + CardBarsEnd * card;
            float paintHigh = (h - barsEnd - Margin / 2) / (PaintHeight + PaintFoot);
            _paint.Room = new Vector2(PaintRoomX, paintHigh * PaintHeight / h);
            float paint = MathF.Min(1f, MathF.Min(paintHigh, PaintRoomX * w / _paint.Size.X));
            float rowCentre = (rowLeft + w - Margin) / 2;
            float centre = beside ? MathF.Min(rowCentre, w - Margin - _paint.Size.X / 2 * paint) : w / 2;
            float shift = (centre - w / 2) / paint;
            _paint.Offset = new Vector2(shift, _paint.Offset.Y);
        }

        /// <summary>
        /// The set-up card grown leaves the car less of the screen's left: the framing shot draws the car smaller and
        /// further left by as much, as if the picture at 100 % were shrunk towards the left edge.
        /// </summary>
        void FrameBesideSetup(float w, float h, float top)
        {
            const float SetupWidth = 820f, SetupHeight = 940f, SetupMargin = 40f;
            float setup = MathF.Min(1f, MathF.Min(SetupRoomX * w / SetupWidth, SetupRoomY * (h - top) / SetupHeight));
            float free = 1f - (SetupMargin + SetupWidth) * setup / w;
            // at 100 % the set-up card is as built, on a canvas at least 1920 wide and 1080 high
            float wide = MathF.Max(1920f, 1080f * w / h);
            float freeAsBuilt = 1f - (SetupMargin + SetupWidth) / wide;
            float shrink = Math.Clamp(free / freeAsBuilt, 0.5f, 1f);
            float halfWidth = _tanHalfFov * w / h;
            // where the car's middle is across the picture at 100 % (0 left, 1 right), and where it goes now
            float at = (1f - _framingShift / _framingDistance / halfWidth) / 2 * shrink;
            _camera.framingDistance = _framingDistance / shrink;
            _camera.framingShift = (1f - 2f * at) * halfWidth * _camera.framingDistance;
        }

        static float CardScale(float w, float height) => MathF.Min(1f, MathF.Min(height / CardHeight, CardRoomX * w / CardWidth));

        /// <summary>Stretches a group over its parent short of the given edges.</summary>
        static void Inset(UiRect r, float top, float bottom, float left, float right)
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.Size = new Vector2(-(left + right), -(top + bottom));
            r.Offset = new Vector2((left - right) / 2, (top - bottom) / 2);
        }
    }
}
