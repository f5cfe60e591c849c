/*
 * Names the waveforms Track.Tone can turn its phase into, sample by sample.
 */
namespace QuilloFarm.Art.Sound;

internal enum Wave { Sine, Triangle, Soft }
