/*
 * Carries received calls from the moment they arrive to the moment they are replayed, one cue type
 * per kind of call. The sender fills the fields and Handler, and Conduct later passes the fields
 * to Handler and hands the cue back to the pool of its own type. A cue is therefore good for one
 * Conduct and must not be kept or read afterwards.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Utility;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The character's command cues: each holds one received call's arguments and returns itself to its pool after running.</summary>
public partial class PlayerManager
{
    public sealed class FallConductCue : ConductCue
    {
        public Action<Vector3, Quaternion>? Handler;

        public override void Reset()
        {
            base.Reset();
            // Dropping the delegate keeps an idle cue from holding on to its receiver or calling
            // it again.
            Handler = null;
        }

        public override void Conduct()
        {
            base.Conduct();
            Handler?.Invoke(Pos, Rot);
            // Returned last, because a pooled cue may be reused and its fields must stay intact
            // while the handler runs; a null handler still reaches this line.
            ObjectPool<FallConductCue>.ReturnObject(this);
        }
    }

    public sealed class SetCharacterStateConductCue : ConductCue
    {
        public CharacterStateEnum CharState;
        public Action<CharacterStateEnum>? Handler;

        public override void Reset()
        {
            base.Reset();
            CharState = CharacterStateEnum.None;
            Handler = null;
        }

        public override void Conduct()
        {
            base.Conduct();
            Handler?.Invoke(CharState);
            ObjectPool<SetCharacterStateConductCue>.ReturnObject(this);
        }
    }

    public sealed class SetCharacterBasicStateConductCue : ConductCue
    {
        public CharacterBasicStateEnum CharBasicState;
        public Action<CharacterBasicStateEnum>? Handler;

        public override void Reset()
        {
            base.Reset();
            // None is a real state too: SetBasicState given it stops moving and jumping and starts
            // neither, so the field has to be filled before each use.
            CharBasicState = CharacterBasicStateEnum.None;
            Handler = null;
        }

        public override void Conduct()
        {
            base.Conduct();
            Handler?.Invoke(CharBasicState);
            ObjectPool<SetCharacterBasicStateConductCue>.ReturnObject(this);
        }
    }

    public sealed class SetDamageConductCue : ConductCue
    {
        public int Grade;
        public int Damage;
        public int ViewId;
        /// <summary>
        /// Takes grade, damage and view id in the order SetDamage does; all three are ints, so a
        /// swap would compile unnoticed.
        /// </summary>
        public Action<int, int, int>? Handler;

        public override void Reset()
        {
            base.Reset();
            Grade = 0;
            Damage = 0;
            // Zero means no attacker: FindAttacker credits nobody for it.
            ViewId = 0;
            Handler = null;
        }

        public override void Conduct()
        {
            base.Conduct();
            Handler?.Invoke(Grade, Damage, ViewId);
            ObjectPool<SetDamageConductCue>.ReturnObject(this);
        }
    }
}
