using Pondrel.Engine;

namespace Pondrel.Game.Framework;

public sealed partial class AudioHelper
{
    /// <summary>
    /// One playing sound: a clip with its volume and loop flag. Looped sounds and music play as a stream
    /// so they can be stopped and their volume changed; a one-shot effect plays as a short sound and
    /// counts as playing until its length has passed.
    /// </summary>
    public sealed class SoundSource
    {
        private IMusic? _stream;
        private float _startedAt;
        private bool _playing;

        internal SoundSource(bool loop, float volume)
        {
            Loop = loop;
            _volume = volume;
        }

        public SoundClip? Clip { get; set; }
        public bool Loop { get; }
        public bool Paused { get; private set; }
        public bool IsDestroyed { get; private set; }

        private float _volume;
        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (_stream != null && Device is { } device) device.SetMusicVolume(_stream, value);
            }
        }

        private static IAudioDevice? Device => GameHost.Current?.Audio;

        /// <summary>Playing, or paused part-way; a one-shot is done once its length has passed.</summary>
        public bool IsPlaying
        {
            get
            {
                if (!_playing || IsDestroyed) return false;
                if (Paused) return true;
                if (_stream != null) return Device?.IsMusicPlaying(_stream) ?? false;
                return Time.unscaledTime - _startedAt < (Clip?.Length ?? 0);
            }
        }

        public void Play()
        {
            Stop();
            Paused = false;
            if (Clip == null || IsDestroyed) return;
            _startedAt = Time.unscaledTime;
            _playing = true;
            var device = Device;
            if (device == null) return;
            if (Loop)
            {
                _stream = Clip.Music;
                if (_stream != null) device.PlayMusic(_stream, _volume, loop: true);
            }
            else if (Clip.Sound is { } sound)
            {
                device.PlaySound(sound, _volume, 1f);
            }
        }

        public void Stop()
        {
            if (_stream != null) Device?.StopMusic(_stream);
            _stream = null;
            _playing = false;
            Paused = false;
        }

        /// <summary>A stream stops and starts again on resume; a short effect simply runs out.</summary>
        public void Pause()
        {
            if (!_playing || Paused) return;
            Paused = true;
            if (_stream != null) Device?.StopMusic(_stream);
        }

        public void UnPause()
        {
            if (!Paused) return;
            Paused = false;
            if (_stream != null) Device?.PlayMusic(_stream, _volume, loop: true);
        }

        internal void Destroy()
        {
            Stop();
            IsDestroyed = true;
        }
    }
}
