using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

public partial class GamePlayLayer
{
    /// <summary>A pick waiting for the next per-frame step.</summary>
    public sealed class ClickCellInfo
    {
        public int layerIndex;
        public int cellIndex;
        public int imageType;
        public Node cellObj;
        public CellType cellType;

        public ClickCellInfo(int layerIndex, int cellIndex, int imageType, Node cellObj, CellType cellType)
        {
            this.layerIndex = layerIndex;
            this.cellIndex = cellIndex;
            this.imageType = imageType;
            this.cellObj = cellObj;
            this.cellType = cellType;
        }
    }

    /// <summary>A bar tile's flight from the board, or its slide along the bar.</summary>
    public sealed class MoveCell
    {
        /// <summary>Also the id of the flight's curve animation.</summary>
        public int ID;
        public CellInfo cellInfo;
        /// <summary>Where the flight's curve ends.</summary>
        public Vector3 targetPos;
        /// <summary>Where the tile must finally rest; differs from <see cref="targetPos"/> when its slot changed mid-flight.</summary>
        public Vector3 endPos;
        public Vector3 dir;
        /// <summary>The slide direction: the tile moves by −endDir × 45 each step.</summary>
        public Vector3 endDir;
        public float moveTime;
        public bool ifScaleAction;
        public Sequence? CellSequence;

        /// <param name="speed">Units covered per fixed step: 30 for a flight, 45 for a slide.</param>
        public MoveCell(int id, CellInfo cell, Vector3 from, Vector3 to, float speed, bool slide)
        {
            ID = id;
            cellInfo = cell;
            targetPos = endPos = to;
            var d = from - to;
            float len = d.Length();
            dir = len <= 0.00001f ? Vector3.Zero : d / len;
            moveTime = len * FixedTimeStep / speed;
            if (slide) endDir = dir;
        }
    }

    /// <summary>A bar tile shrinking away in a clear.</summary>
    public sealed class ClearCellInfo
    {
        public CellInfo cellInfo;
        public float clearTime;
        public float clearTargetTime;
        /// <summary>The third tile of its triple.</summary>
        public bool ifThreeClearEnd;
        public bool ifClearEff;

        public ClearCellInfo(CellInfo cell, float time, bool third)
        {
            cellInfo = cell;
            clearTime = clearTargetTime = time;
            ifThreeClearEnd = third;
        }
    }
}
